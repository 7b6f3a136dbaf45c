using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's flying figure: a balloon that crosses the sky along a slanted line, drops its parcel at a
/// point on the way, and can travel to a stage or chapter cell and sit on it. It moves in fixed steps at a
/// constant speed.
/// </summary>
internal sealed class GiftGiver : Component
{
    public int OutsideY = 100;
    public float Angle = 45f;
    public float Speed = 200f;
    /// <summary>The flight line lies in the plane of these two world directions (the screen's, in the lobby).</summary>
    public Vector3 Across = Vector3.UnitX, Upward = Vector3.UnitY;

    private Sequence? flight;

    public event Action<Vector3>? Dropped;

    public bool IsFlying => flight is { IsDone: false };

    private float K => OutsideY / MathF.Tan(Angle * MathF.PI / 180f);

    private float FixedStep => Host?.Time.FixedDeltaTime ?? 0.02f;

    /// <summary>Flies across through <paramref name="dropPos"/>, calling <paramref name="dropAction"/> once on reaching its height.</summary>
    public void StartDeliver(Vector3 dropPos, Action dropAction)
    {
        StopSequence(flight);
        Node.SetActive(true);
        flight = StartSequence(Deliver(dropPos, dropAction));
    }

    private IEnumerator Deliver(Vector3 dropPos, Action dropAction)
    {
        var from = dropPos + Across * K + Upward * OutsideY;
        var to = dropPos - Across * K - Upward * OutsideY;
        float step = Speed / Math.Max(1e-3f, Vector3.Distance(from, to)) * FixedStep;
        float t = step;
        bool dropped = false;
        while (true)
        {
            Node.WorldPosition = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
            if (!dropped && Vector3.Dot(Node.WorldPosition - dropPos, Upward) <= 0f)
            {
                dropped = true;
                Drop(dropPos);
                dropAction();
            }
            yield return Wait.FixedStep;
            if (t > 1f)
            {
                Node.WorldPosition = to;
                Hide();
                yield break;
            }
            t += step;
        }
    }

    /// <summary>
    /// Flies in a straight line from <paramref name="from"/> to <paramref name="dropPos"/>, calling
    /// <paramref name="dropAction"/> there, and on in a straight line to <paramref name="to"/>.
    /// </summary>
    public void StartDeliver(Vector3 from, Vector3 dropPos, Vector3 to, Action dropAction)
    {
        StopSequence(flight);
        Node.SetActive(true);
        flight = StartSequence(DeliverAlong(from, dropPos, to, dropAction));
    }

    private IEnumerator DeliverAlong(Vector3 from, Vector3 dropPos, Vector3 to, Action dropAction)
    {
        float inLength = Vector3.Distance(from, dropPos), outLength = Vector3.Distance(dropPos, to);
        float length = Math.Max(1e-3f, inLength + outLength);
        float stepLength = Speed * FixedStep;
        bool dropped = false;
        for (float d = stepLength; ; d += stepLength)
        {
            Node.WorldPosition = d <= inLength
                ? Vector3.Lerp(from, dropPos, d / Math.Max(1e-3f, inLength))
                : Vector3.Lerp(dropPos, to, Math.Clamp((d - inLength) / Math.Max(1e-3f, outLength), 0f, 1f));
            if (!dropped && d >= inLength)
            {
                dropped = true;
                Drop(dropPos);
                dropAction();
            }
            yield return Wait.FixedStep;
            if (d > length)
            {
                Hide();
                yield break;
            }
        }
    }

    /// <summary>Comes in from outside the screen and lands on the stage cell.</summary>
    public void AppearFromOuterScreen(StageCell stageCell)
    {
        var cell = stageCell.Node.WorldPosition;
        Travel(stageCell.Node, cell + Across * K + Upward * OutsideY);
    }

    private void SitOn(Node cell)
    {
        StopSequence(flight);
        Node.SetParent(cell);
        Node.LocalPosition = Vector3.Zero;
    }

    private void Travel(Node target, Vector3 worldStart)
    {
        StopSequence(flight);
        Node.SetActive(true);
        Node.SetParent(target);
        var localStart = target.InverseTransformPoint(worldStart);
        flight = StartSequence(TravelTo(localStart));
    }

    private IEnumerator TravelTo(Vector3 localStart)
    {
        float step = Speed / Math.Max(1e-3f, localStart.Length()) * FixedStep;
        float t = step;
        while (t <= 1f)
        {
            Node.LocalPosition = Vector3.Lerp(localStart, Vector3.Zero, Math.Clamp(t, 0f, 1f));
            yield return Wait.FixedStep;
            t += step;
        }
        Node.LocalPosition = Vector3.Zero;
    }

    public void Drop(Vector3 at)
    {
        Log.Info("dropped");
        Dropped?.Invoke(at);
    }

    /// <summary>Hides the figure; a hidden figure rests at its parent's origin.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        Node.LocalPosition = Vector3.Zero;
    }

    protected override void OnDisable() => Node.LocalPosition = Vector3.Zero;
}
