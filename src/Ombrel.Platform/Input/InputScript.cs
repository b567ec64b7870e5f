/*
 * Turns script lines into input events stored by frame number, for a host to replay. Parse reads
 * the lines in turn, checks numeric arguments through Numbers and files the events through Add;
 * EventsAt then looks up one frame's list. The first malformed line ends parsing with a
 * FormatException, so no partial script is returned.
 */
using System.Globalization;

namespace Ombrel.Platform.Input;

/// <summary>
/// Scripted input, one action per line at a frame number: "FRAME tap X Y", "FRAME type TEXT", "FRAME key NAME",
/// "FRAME drag X1 Y1 X2 Y2", and for the mouse's other controls "FRAME rdrag X1 Y1 X2 Y2" (right button) and
/// "FRAME wheel NOTCHES". Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a drag takes from press to release.</summary>
    public const int DragFrames = 10;

    private readonly Dictionary<long, List<InputEvent>> _byFrame = [];

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var script = new InputScript();
        var number = 0;
        foreach (var raw in lines)
        {
            // Counted before the skip below, so blank and comment lines keep error numbers
            // matching the source.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // At most three parts, so the last keeps its inner spaces: "5 type a b" types "a b".
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None refuses signs and separators, and frame 0 is refused too.
            if (parts.Length < 3 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw new FormatException($"input line {number}: expected 'FRAME ACTION ARGS', got '{line}'");
            }

            var args = parts[2];
            switch (parts[1])
            {
                case "tap":
                    var (x, y) = TwoNumbers(args, number);
                    script.Add(frame, new PointerDown(x, y), new PointerUp(x, y));
                    break;
                case "type":
                    script.Add(frame, new TextTyped(args));
                    break;
                case "key":
                    script.Add(frame, new KeyPressed(args.Trim()));
                    break;
                case "drag" or "rdrag":
                    var n = Numbers(args, 4, number);
                    var button = parts[1] == "drag" ? PointerButton.Left : PointerButton.Right;
                    script.Add(frame, new PointerDown(n[0], n[1], button));
                    // For "5 drag 0 0 100 0": press on frame 5, moves to x = 10 on frame 6 up to x
                    // = 100 on frame 15, then the release, also on 15.
                    for (var i = 1; i <= DragFrames; i++)
                    {
                        // Without the cast, integer division would give 0 until the last step.
                        var t = (float)i / DragFrames;
                        script.Add(frame + i, new PointerMove(n[0] + ((n[2] - n[0]) * t), n[1] + ((n[3] - n[1]) * t)));
                    }

                    script.Add(frame + DragFrames, new PointerUp(n[2], n[3], button));
                    break;
                case "wheel":
                    script.Add(frame, new Wheel(Numbers(args, 1, number)[0]));
                    break;
                default:
                    throw new FormatException($"input line {number}: unknown action '{parts[1]}' (tap, type, key, drag, rdrag, wheel)");
            }
        }

        return script;
    }

    /// <summary>
    /// Reading removes nothing, so the same frame can be asked for again; a frame without events
    /// gives an empty list.
    /// </summary>
    public IReadOnlyList<InputEvent> EventsAt(long frame) => _byFrame.TryGetValue(frame, out var list) ? list : [];

    private void Add(long frame, params InputEvent[] events)
    {
        // Lines may come in any frame order; those sharing a frame keep their script order.
        if (!_byFrame.TryGetValue(frame, out var list))
        {
            _byFrame[frame] = list = [];
        }

        list.AddRange(events);
    }

    private static (float, float) TwoNumbers(string args, int line)
    {
        var n = Numbers(args, 2, line);
        return (n[0], n[1]);
    }

    private static float[] Numbers(string args, int count, int line)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = new float[count];
        if (parts.Length != count)
        {
            throw new FormatException($"input line {line}: expected {count} numbers");
        }

        for (var i = 0; i < count; i++)
        {
            // TryParse accepts "NaN" and turns overflow into infinity, so IsFinite keeps both out
            // of pointer positions and wheel deltas.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                throw new FormatException($"input line {line}: '{parts[i]}' is not a number");
            }
        }

        return values;
    }
}
