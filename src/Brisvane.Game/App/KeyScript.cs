using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Timing;

namespace Brisvane.App;

/// <summary>
/// Presses keys at set moments of a run, as a player would: unattended runs reach the game's keys through it (the
/// debug keys for a screenshot, Space for the teleport). Written "A@3,T@3.5,Space@20": a key name and the
/// seconds of real time since the start at which it goes down; it is released the next frame. It runs first in
/// the frame, after the window's own keyboard, so the game sees the press like a real one.
/// </summary>
public sealed class KeyScript : IFrameSystem
{
    private readonly (Key Key, double At)[] _presses;
    private readonly List<Key> _down = [];
    private InputState? _input;
    private int _next;

    private KeyScript((Key Key, double At)[] presses)
    {
        _presses = presses;
    }

    public IReadOnlyList<(Key Key, double At)> Presses => _presses;

    /// <summary>Reads a script; a wrong entry fails with a message for the user.</summary>
    public static KeyScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var presses = new List<(Key, double)>();
        foreach (string entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = entry.IndexOf('@', StringComparison.Ordinal);
            if (at <= 0
                || !Enum.TryParse(entry.AsSpan(0, at), ignoreCase: true, out Key key) || key is Key.None or Key.Count || !Enum.IsDefined(key)
                || !double.TryParse(entry.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                || !(seconds >= 0) || !double.IsFinite(seconds))
            {
                throw new ArgumentException($"'{entry}' is not a key press; write KEY@SECONDS, such as A@3 or Space@20.5.");
            }

            presses.Add((key, seconds));
        }

        presses.Sort(static (a, b) => a.Item2.CompareTo(b.Item2));
        return new KeyScript([.. presses]);
    }

    public void Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _input = host.Input;
        host.AddSystem(FrameSlot.Input, this);
    }

    public void Tick(Time time)
    {
        InputState input = _input!;
        for (int i = 0; i < _down.Count; i++)
        {
            input.SetKey(_down[i], false);
        }

        _down.Clear();
        while (_next < _presses.Length && _presses[_next].At <= time.RealTime)
        {
            Key key = _presses[_next++].Key;
            input.SetKey(key, true);
            _down.Add(key);
        }
    }
}
