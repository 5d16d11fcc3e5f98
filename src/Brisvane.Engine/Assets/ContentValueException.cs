using System.Text.Json;

namespace Brisvane.Engine.Assets;

/// <summary>
/// A value of a data file that reads as JSON but not as what its field holds (an unknown name, a number too large
/// for its type). Its message is complete and quotes the value, so the loader shows it as it is.
/// </summary>
public sealed class ContentValueException : JsonException
{
    public ContentValueException(string message)
        : base(message)
    {
    }

    /// <param name="path">The JSON path of the value ("$.questInfos[2].Type"), when the reader cannot know it.</param>
    public ContentValueException(string message, string path)
        : base(message, path, null, null)
    {
    }
}
