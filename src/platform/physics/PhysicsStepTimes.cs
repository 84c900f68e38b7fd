using System.Diagnostics;
using System.Text;

namespace Gorodok.Platform;

/// <summary>The phases of a physics step, in the order they run.</summary>
public enum PhysicsPhase
{
    /// <summary>Colliders moved or re-parented by code reach their bodies' shapes.</summary>
    Colliders,
    /// <summary>Bodies moved by code, kinematic moves, added forces, continuous detection, joints built.</summary>
    Bodies,
    /// <summary>Every wheel's ray, spring and tyre.</summary>
    Wheels,
    /// <summary>The solver's step with its collisions.</summary>
    World,
    /// <summary>Simulated poses back to the transforms.</summary>
    WriteBack,
    /// <summary>Joints past their limits break.</summary>
    Joints,
    /// <summary>Collision and trigger events reach the behaviours.</summary>
    Events,
}

/// <summary>How long each phase of the last physics step took.</summary>
public sealed class PhysicsStepTimes
{
    public const int PhaseCount = (int)PhysicsPhase.Events + 1;

    private static readonly string[] names = ["colliders", "bodies", "wheels", "world", "write-back", "joints", "events"];
    private static readonly double tickMs = 1000.0 / Stopwatch.Frequency;
    private readonly double[] ms = new double[PhaseCount];

    /// <summary>Steps taken since the engine started.</summary>
    public long Steps { get; internal set; }

    /// <summary>Milliseconds the phase took in the last step.</summary>
    public double this[PhysicsPhase phase] => ms[(int)phase];

    /// <summary>The whole last step, milliseconds.</summary>
    public double TotalMilliseconds
    {
        get
        {
            double sum = 0;
            foreach (double m in ms) sum += m;
            return sum;
        }
    }

    public static string NameOf(PhysicsPhase phase) => names[(int)phase];

    /// <summary>Ends <paramref name="phase"/>, begun at <paramref name="since"/>; returns the time the next one begins.</summary>
    internal long Mark(PhysicsPhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        ms[(int)phase] = (now - since) * tickMs;
        return now;
    }

    internal void Clear()
    {
        Array.Clear(ms);
        Steps = 0;
    }

    /// <summary>"physics 0.70 ms: colliders 0.01, bodies 0.02, …", the line the statistics show.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("physics ").Append(TotalMilliseconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms:");
        for (int i = 0; i < PhaseCount; i++)
        {
            sb.Append(i == 0 ? " " : ", ").Append(names[i]).Append(' ')
                .Append(ms[i].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
