using System.Globalization;
using System.Numerics;

namespace Kiro.Raylib;

/// <summary>
/// A replayable list of input events, one per line: "FRAME ACTION ARGS". Positions are window
/// pixels from the top-left corner (as seen on a screenshot). Blank lines and "#" comments are skipped.
/// <code>
/// 10 move 640 360        pointer to a point
/// 12 down 640 360        left button down there (up on a later line)
/// 14 up
/// 20 click 100 200       down on frame 20, up on frame 21
/// 30 rclick 10 10        right button (Back)
/// 40 key Escape          key down one frame, then up
/// 41 keydown LeftShift / keyup LeftShift
/// 50 wheel -2
/// 55 type Hill 42        text typed on the keyboard (the rest of the line)
/// 60 shot out/step1.png  save a screenshot after drawing frame 60
/// 90 quit
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum Kind { Move, Down, Up, RightDown, RightUp, MiddleDown, MiddleUp, KeyDown, KeyUp, Wheel, Shot, Quit, Type }

    public readonly record struct Event(int Frame, Kind Kind, Vector2 Position, Key Key, float Amount, string? Path);

    public List<Event> Events { get; } = new();

    /// <summary>The last frame a line may name (about 190 days at 60 frames a second): a click's release one frame later still fits.</summary>
    public const int MaxFrame = 999_999_999;

    /// <summary>Parses a script; a malformed line gives an error naming the line and nothing is returned.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        error = null;
        var s = new InputScript();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                error = $"line {lineNo}: expected FRAME ACTION ...";
                return null;
            }
            if (frame > MaxFrame)
            {
                error = $"line {lineNo}: frame {frame} is beyond the last frame a script may use ({MaxFrame})";
                return null;
            }
            var f = (int)frame;
            if (!s.Add(f, parts[1].ToLowerInvariant(), parts.AsSpan(2), out var why))
            {
                error = $"line {lineNo}: {why}";
                return null;
            }
        }
        // stable: events of one frame keep the order they were written in
        var sorted = s.Events.OrderBy(e => e.Frame).ToList();
        s.Events.Clear();
        s.Events.AddRange(sorted);
        return s;
    }

    private bool Add(int f, string action, ReadOnlySpan<string> args, out string why)
    {
        why = "";
        Vector2 pos = default;
        bool Pos(ReadOnlySpan<string> a, out Vector2 p)
        {
            p = default;
            if (a.Length < 2 || !float.TryParse(a[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
            p = new Vector2(x, y);
            return true;
        }
        switch (action)
        {
            case "move" or "down" or "click" or "rclick" or "rdown" or "mdown":
                if (!Pos(args, out pos)) { why = action + " needs X Y"; return false; }
                Push(f, Kind.Move, pos);
                if (action is "down" or "click") Push(f, Kind.Down, pos);
                if (action == "click") Push(f + 1, Kind.Up, pos);
                if (action is "rdown" or "rclick") Push(f, Kind.RightDown, pos);
                if (action == "rclick") Push(f + 1, Kind.RightUp, pos);
                if (action == "mdown") Push(f, Kind.MiddleDown, pos);
                return true;
            case "up": Push(f, Kind.Up, pos); return true;
            case "rup": Push(f, Kind.RightUp, pos); return true;
            case "mup": Push(f, Kind.MiddleUp, pos); return true;
            case "key" or "keydown" or "keyup":
                if (args.Length < 1 || !Enum.TryParse<Key>(args[0], true, out var key) || key == Key.None)
                {
                    why = "unknown key";
                    return false;
                }
                if (action != "keyup") Events.Add(new Event(f, Kind.KeyDown, default, key, 0, null));
                if (action == "key") Events.Add(new Event(f + 1, Kind.KeyUp, default, key, 0, null));
                if (action == "keyup") Events.Add(new Event(f, Kind.KeyUp, default, key, 0, null));
                return true;
            case "wheel":
                if (args.Length < 1 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)) { why = "wheel needs a number"; return false; }
                Events.Add(new Event(f, Kind.Wheel, default, Key.None, w, null));
                return true;
            case "shot":
                if (args.Length < 1) { why = "shot needs a file"; return false; }
                var file = string.Join(' ', args.ToArray());
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { why = "shot needs a file name ending in .png"; return false; }
                Events.Add(new Event(f, Kind.Shot, default, Key.None, 0, file));
                return true;
            case "quit":
                Events.Add(new Event(f, Kind.Quit, default, Key.None, 0, null));
                return true;
            case "type":
                if (args.Length < 1) { why = "type needs text"; return false; }
                Events.Add(new Event(f, Kind.Type, default, Key.None, 0, string.Join(' ', args.ToArray())));
                return true;
            default:
                why = "unknown action " + action;
                return false;
        }
    }

    private void Push(int f, Kind k, Vector2 p) => Events.Add(new Event(f, k, p, Key.None, 0, null));

    /// <summary>The last frame any event happens on.</summary>
    public int LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;
}
