using System.Collections.Concurrent;

namespace MiravonHome.Server.Calls;

/// <summary>
/// One placed call: its channel, the hashes of its two join tokens (the patient's connections share one, the
/// clinician's camera has its own, bound to the clinician's uid), who may drive it, and the connections in its room.
/// </summary>
public sealed class Call
{
    public required string Channel { get; init; }
    public required string ShareChannel { get; init; }
    public required string TokenHash { get; init; }
    public required string ClinicianTokenHash { get; init; }
    public required uint ClinicianUid { get; init; }
    public required long PatientId { get; init; }
    public required long ClinicianAccountId { get; init; }

    private readonly object gate = new();
    private CallState state = CallState.Offered;

    public CallState State { get { lock (gate) return state; } }

    internal readonly ConcurrentDictionary<uint, MediaMember> Members = new();

    /// <summary>Moves to <paramref name="to"/> when the call is in one of <paramref name="from"/>; false (nothing
    /// changes) for a late or repeated request.</summary>
    public bool Move(CallState to, params CallState[] from)
    {
        lock (gate)
        {
            if (!from.Contains(state)) return false;
            state = to;
            return true;
        }
    }
}
