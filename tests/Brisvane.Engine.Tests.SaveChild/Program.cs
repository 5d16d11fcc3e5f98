using System.Diagnostics;
using System.Globalization;
using Brisvane.Engine.Save;

// Modes:
//   hold <dir>            open the store, print "ready", quit when stdin closes or a line arrives
//   frames <dir> <keys>   continue from the stored frame "k": each frame sets "k", "total" and
//                         <keys> keys "f{frame}-{n}", ends the frame, then prints the frame number;
//                         runs until killed, or 20000 frames or 10 s at most: .NET ignores a
//                         closed stdout, so an orphaned child must stop by itself
// Exit code 3: the folder is in use (message on stderr), as the game itself reports it.
try
{
    return args[0] switch
    {
        "hold" => Hold(args[1]),
        "frames" => Frames(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
        _ => 2,
    };
}
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

static int Hold(string dir)
{
    using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir);
    Console.WriteLine("ready");
    Console.In.ReadLine();
    return 0;
}

static int Frames(string dir, int keysPerFrame)
{
    using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir);
    long frame = long.Parse(store.GetString("k", "0"), CultureInfo.InvariantCulture);
    long total = long.Parse(store.GetString("total", "0"), CultureInfo.InvariantCulture);
    string filler = new('x', 50);
    long last = frame + 20000;
    var guard = Stopwatch.StartNew();
    while (frame < last && guard.Elapsed < TimeSpan.FromSeconds(10))
    {
        frame++;
        total += frame;
        string f = frame.ToString(CultureInfo.InvariantCulture);
        for (int n = 0; n < keysPerFrame; n++)
        {
            store.SetString("f" + f + "-" + n.ToString(CultureInfo.InvariantCulture), f + filler);
        }

        store.SetString("k", f);
        store.SetString("total", total.ToString(CultureInfo.InvariantCulture));
        store.EndFrame();
        Console.WriteLine(f);
    }

    return 0;
}
