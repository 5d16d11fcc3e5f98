namespace Brisvane.Engine.Save;

/// <summary>Another game process holds the data folder; two processes writing one save would undo each other's progress.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException()
        : base("Another Brisvane is already running with this data folder.")
    {
    }

    public DataFolderInUseException(string message)
        : base(message)
    {
    }

    public DataFolderInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    internal DataFolderInUseException(string dataDir, IOException cause)
        : base(
            "Another Brisvane is already running with the data folder " + dataDir
            + ". Close it first, or start this one with --data-dir pointing at another folder.",
            cause)
    {
        DataDir = dataDir;
    }

    /// <summary>The folder that is in use, when known.</summary>
    public string? DataDir { get; }
}
