/*
 * Converts a list to JSON array text and back, leaving each element's form to
 * SavedValueCodec<TElement>. Write joins the element texts with commas. Read needs a reader
 * already on the opening bracket and, on success, leaves it on the matching closing one.
 */
using System.Text;
using System.Text.Json;

namespace Brisvane.HCBrisvaneCore;

/// <summary>A list as a JSON array of its elements' forms, e.g. spell kinds as <c>[1,3,7]</c>.</summary>
internal static class SavedListCodec<TElement>
{
    public static bool Supported => SavedValueCodec<TElement>.HasTokenReader;

    public static string Write(List<TElement> list)
    {
        if (list.Count == 0)
        {
            return "[]";
        }

        var text = new StringBuilder(list.Count * 3);
        text.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(SavedValueCodec<TElement>.Write(list[i]));
        }

        return text.Append(']').ToString();
    }

    /// <summary>
    /// On failure the list still holds the elements read before the bad one, so use it only when
    /// this returns true.
    /// </summary>
    public static bool Read(ref Utf8JsonReader reader, out List<TElement> list, out string? problem)
    {
        list = [];
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            problem = "expected an array";
            return false;
        }

        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                problem = null;
                return true;
            }

            if (!SavedValueCodec<TElement>.ReadToken(ref reader, out TElement element, out string? elementProblem))
            {
                // Elements are added only after they read, so Count is the failing index: a bad
                // third gives "element 2".
                problem = $"element {list.Count}: {elementProblem}";
                return false;
            }

            list.Add(element);
        }

        problem = "unterminated array";
        return false;
    }
}
