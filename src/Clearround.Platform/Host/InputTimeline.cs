/*
 * Turns a text timeline into input events and hands them out as real time advances. Parse converts
 * each line into a time and an InputEvent, stopping at the first bad line with an exception that
 * names the source and line. The constructor sorts the events by time, and Poll then moves a
 * single cursor forward through them, so an instance plays through once. CombinedInput lets a
 * timeline and other sources fill the same event list in one poll.
 */
using System.Globalization;

namespace Clearround.Platform;

/// <summary>A malformed timeline line; the message names the line.</summary>
public sealed class TimelineFormatException : Exception
{
    public TimelineFormatException(string message) : base(message) { }
}

/// <summary>
/// Scripted input, one event a line: "SECONDS key down|up NAME", "SECONDS pointer move|down|up X Y",
/// "SECONDS touch begin|move|end ID X Y" (window pixels; seconds of real time since start; '#' starts a comment).
/// </summary>
public sealed class InputTimeline : IInputSource
{
    private readonly List<(double At, InputEvent Event)> events;
    /// <summary>
    /// Index of the first event not yet delivered; it only grows, and equals events.Count once the
    /// timeline is used up.
    /// </summary>
    private int next;

    public InputTimeline(IEnumerable<(double At, InputEvent Event)> events)
    {
        // OrderBy is stable, so events with equal times keep their given order: a pointer down and
        // up both at 1 s stay a press, then a release.
        this.events = events.OrderBy(e => e.At).ToList();
    }

    public int Remaining => events.Count - next;
    public double LastTime => events.Count == 0 ? 0 : events[^1].At;

    /// <summary>
    /// Delivers every event due by now, so a long frame may receive several at once. The 1e-9 s
    /// tolerance absorbs rounding in a clock summed from frame steps: an event at 0.5 is still due
    /// when the clock reads 0.4999999999.
    /// </summary>
    public void Poll(double realTime, List<InputEvent> into)
    {
        while (next < events.Count && events[next].At <= realTime + 1e-9) into.Add(events[next++].Event);
    }

    public static InputTimeline Parse(string text, string sourceName = "input")
    {
        var list = new List<(double, InputEvent)>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, which also drops the '\r' left by CRLF
            // line ends; blank and comment-only lines give no parts.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string Where() => $"{sourceName}:{i + 1}: ";
            // The finite check is needed beside the sign check because NaN < 0 is false.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
                throw new TimelineFormatException(Where() + $"'{parts[0]}' is not a time in seconds");
            if (parts.Length < 3) throw new TimelineFormatException(Where() + "expected SECONDS key|pointer|touch ACTION ...");
            // Indexes count the time as part 0, so a pointer's x is part 3 and its y part 4.
            float Num(int idx, string what)
            {
                if (idx >= parts.Length) throw new TimelineFormatException(Where() + $"missing {what}");
                if (!float.TryParse(parts[idx], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new TimelineFormatException(Where() + $"'{parts[idx]}' is not a number ({what})");
                return v;
            }
            // The count includes time, kind and action: a pointer line has 5 parts, so a sixth is
            // reported.
            void NoMore(int count)
            {
                if (parts.Length > count) throw new TimelineFormatException(Where() + $"unexpected '{parts[count]}'");
            }
            string kind = parts[1].ToLowerInvariant(), action = parts[2].ToLowerInvariant();
            InputEvent e;
            switch (kind)
            {
                case "key":
                    if (parts.Length < 4) throw new TimelineFormatException(Where() + "missing key name");
                    NoMore(4);
                    var name = parts[3].ToLowerInvariant();
                    if (!KeyNames.IsKnown(name))
                        throw new TimelineFormatException(Where() + $"unknown key name '{parts[3]}' (keys are named as in: {string.Join(" ", KeyNames.All)})");
                    e = action switch
                    {
                        "down" => new InputEvent(InputEventKind.KeyDown, name),
                        "up" => new InputEvent(InputEventKind.KeyUp, name),
                        _ => throw new TimelineFormatException(Where() + $"key action must be down or up, not '{parts[2]}'"),
                    };
                    break;
                case "pointer":
                    NoMore(5);
                    float x = Num(3, "x"), y = Num(4, "y");
                    e = action switch
                    {
                        "move" => new InputEvent(InputEventKind.PointerMove, X: x, Y: y),
                        "down" => new InputEvent(InputEventKind.PointerDown, X: x, Y: y),
                        "up" => new InputEvent(InputEventKind.PointerUp, X: x, Y: y),
                        _ => throw new TimelineFormatException(Where() + $"pointer action must be move, down or up, not '{parts[2]}'"),
                    };
                    break;
                case "touch":
                    NoMore(6);
                    float idf = Num(3, "touch id");
                    // Whole numbers up to 999 are exact in a float, so the casts below lose
                    // nothing; "2.0" passes as 2, while "2.5" differs from its floor and is
                    // refused.
                    if (idf < 0 || idf > 999 || idf != MathF.Floor(idf)) throw new TimelineFormatException(Where() + "touch id must be a whole number 0..999");
                    float tx = Num(4, "x"), ty = Num(5, "y");
                    e = action switch
                    {
                        "begin" => new InputEvent(InputEventKind.TouchBegin, Id: (int)idf, X: tx, Y: ty),
                        "move" => new InputEvent(InputEventKind.TouchMove, Id: (int)idf, X: tx, Y: ty),
                        "end" => new InputEvent(InputEventKind.TouchEnd, Id: (int)idf, X: tx, Y: ty),
                        _ => throw new TimelineFormatException(Where() + $"touch action must be begin, move or end, not '{parts[2]}'"),
                    };
                    break;
                default:
                    throw new TimelineFormatException(Where() + $"unknown event kind '{parts[1]}' (key, pointer or touch)");
            }
            // Added in line order; lines may be out of time order because the constructor sorts
            // them.
            list.Add((at, e));
        }
        return new InputTimeline(list);
    }
}

/// <summary>Several input sources read in turn (the window's devices and a timeline).</summary>
public sealed class CombinedInput : IInputSource
{
    private readonly IInputSource[] sources;
    public CombinedInput(params IInputSource[] sources) => this.sources = sources;
    public void Poll(double realTime, List<InputEvent> into)
    {
        // Sources append in constructor order, which decides the order of events within one frame.
        foreach (var s in sources) s.Poll(realTime, into);
    }
}
