using System.Numerics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// The disable and death events of a space object behave as a plain event field does: handlers run in the order they
/// were added, a removal takes the last occurrence (of a whole list for a combined handler), a raise runs the handlers
/// there were when it began, and a handler that throws stops the ones after it. Each sequence is played on the ship
/// and on a plain delegate field, and both must log the same calls.
/// </summary>
public sealed class SpaceObjectEventTests : IDisposable
{
    private readonly LockFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string> Sequences()
    {
        var data = new TheoryData<string, string>();
        string[] sequences =
        [
            "+a +b +c raise",
            "+a +b +a raise -a raise",
            "+a -b raise",
            "+ab +c raise -ab raise",
            "+a +b +a +b -ab raise",
            "+a +b -ba raise",
            "+s +a raise raise",
            "+a +g +b raise raise raise",
            "+a +x +b raise -x raise",
            "+a +n +b raise raise",
            "+null -null +a raise",
            "+a +b -a -b raise +c raise",
            "+a +r +b +c raise raise",
        ];
        foreach (var evt in new[] { "disable", "death" })
        {
            foreach (var s in sequences)
            {
                data.Add(evt, s);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_sequence_of_adds_removes_and_raises_calls_what_a_plain_event_field_calls(string evt, string sequence)
    {
        var ship = _f.Fighter("ship", new Vector3(0f, 0f, 100f));
        Action<SpaceObject>? field = null;
        var plain = new Target(h => field += h, h => field -= h, () => field?.Invoke(ship));
        var real = evt == "disable"
            ? new Target(h => ship.DisableSpaceObjectEvent += h, h => ship.DisableSpaceObjectEvent -= h, ship.DisableSpaceObject)
            : new Target(h => ship.DeathSpaceObjectEvent += h, h => ship.DeathSpaceObjectEvent -= h, ship.ForceDisableSpaceObject);

        var expected = Play(plain, sequence);
        var actual = Play(real, sequence);

        Assert.NotEmpty(expected);
        Assert.Equal(expected, actual);
    }

    private sealed record Target(Action<Action<SpaceObject>?> Add, Action<Action<SpaceObject>?> Remove, Action Raise);

    private static List<string> Play(Target target, string sequence)
    {
        var log = new List<string>();
        var handlers = Handlers(target, log);
        foreach (var step in sequence.Split(' '))
        {
            if (step == "raise")
            {
                log.Add("raise");
                try
                {
                    target.Raise();
                }
                catch (InvalidOperationException e)
                {
                    log.Add("threw " + e.Message);
                }
                continue;
            }
            var handler = step[1..] == "null" ? null : handlers[step[1..]];
            if (step[0] == '+')
            {
                target.Add(handler);
            }
            else
            {
                target.Remove(handler);
            }
        }
        return log;
    }

    // a, b, c log their names; s removes itself; g adds c; x throws; n raises the event again once, from inside;
    // r removes b and c; ab and ba are combined handlers.
    private static Dictionary<string, Action<SpaceObject>?> Handlers(Target target, List<string> log)
    {
        var h = new Dictionary<string, Action<SpaceObject>?>();
        bool nested = false;
        h["a"] = _ => log.Add("a");
        h["b"] = _ => log.Add("b");
        h["c"] = _ => log.Add("c");
        h["s"] = _ =>
        {
            log.Add("s");
            target.Remove(h["s"]);
        };
        h["g"] = _ =>
        {
            log.Add("g");
            target.Add(h["c"]);
        };
        h["x"] = _ =>
        {
            log.Add("x");
            throw new InvalidOperationException("x");
        };
        h["n"] = _ =>
        {
            log.Add("n");
            if (!nested)
            {
                nested = true;
                log.Add("nested raise");
                target.Raise();
                log.Add("nested end");
            }
        };
        h["r"] = _ =>
        {
            log.Add("r");
            target.Remove(h["b"]);
            target.Remove(h["c"]);
        };
        h["ab"] = (Action<SpaceObject>)Delegate.Combine(h["a"], h["b"])!;
        h["ba"] = (Action<SpaceObject>)Delegate.Combine(h["b"], h["a"])!;
        return h;
    }
}
