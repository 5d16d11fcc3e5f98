namespace Brisvane.GameSystem;

/// <summary>Custom actions of the debug options panel (shown with --debug).</summary>
public sealed class DebugOptions
{
    public DebugOptions()
    {
        Actions = [new DebugAction(nameof(Log), Log)];
    }

    /// <summary>Every action, in the order the panel lists them.</summary>
    public IReadOnlyList<DebugAction> Actions { get; }

    /// <summary>Writes a test line, to check that the log reaches its console and file.</summary>
    public void Log() => Engine.Logging.Log.Info("Test");
}

/// <summary>A named button of the debug options panel.</summary>
public sealed record DebugAction(string Name, Action Run);
