namespace Brisvane.Engine.Save;

/// <summary>
/// An exclusive OS lock on a file in the data folder, held for the life of the store. The OS drops it
/// when the process dies, however it dies, so a crash never leaves the folder locked.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "brisvane.lock";

    private FileStream? _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    public static FolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(dataDir, e);
        }

        try
        {
            // For whoever looks into the folder: which process holds it.
            stream.SetLength(0);
            byte[] text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock itself is what matters; the note is a courtesy.
        }

        return new FolderLock(stream);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            int code = e.HResult & 0xFFFF;
            return code is 32 or 33; // sharing violation, lock violation
        }

        // On Unix FileShare.None is an flock that failed with EWOULDBLOCK.
        int ewouldblock = OperatingSystem.IsLinux() ? 11 : 35;
        return e.HResult == ewouldblock;
    }
}
