/*
 * Picks a benchmark by the first argument and passes on the rest; the returned number is the exit
 * code, 2 for a missing or unknown mode.
 */
namespace Brisvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        // An empty array cannot be sliced from 1; "sim --cold" leaves just "--cold" here.
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (mode)
        {
            case "frameloop":
                return FrameLoopBenchmark.Run(rest);
            case "sim":
                return SimBenchmark.Run(rest);
            case "startup":
                return StartupBenchmark.Run(rest);
            // StartupBenchmark.Run starts this program again with this word, so both spellings
            // must match.
            case "empty-window":
                return StartupBenchmark.EmptyWindow();
            case "render":
                return RenderBenchmark.Run(rest);
            case "render-fight":
                return FightRenderBenchmark.Run(rest);
            default:
                Console.Error.WriteLine("Usage: Brisvane.Bench frameloop [--frames N] | sim --enemies N --seconds S --seed K [--spells [KINDS]] [--profile] [--list-jit] [--list-alloc] | sim --cold [--seconds S] [--no-warmup] [--unpaced] [--list-jit] | render --figures N --frames F | render-fight --enemies N --frames F | startup [--runs N]");
                return 2;
        }
    }
}
