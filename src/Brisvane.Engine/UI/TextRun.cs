namespace Brisvane.Engine.UI;

/// <summary>
/// A stretch of a text's plain characters (tags removed) with one style: <see cref="Color"/> from a
/// <c>&lt;color&gt;</c> tag (null: the text's own colour) and bold from <c>&lt;b&gt;</c>.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, bool Bold)
{
    public int End => Start + Length;
}
