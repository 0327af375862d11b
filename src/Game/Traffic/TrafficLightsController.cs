using System.Collections;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Counts a junction through its phases, each <see cref="timer"/> seconds long, and tells every light
/// of <see cref="hub"/> the phase. The count runs 0 .. N + 1 for N lights, so each cycle ends with two
/// phases in which no light with a number below N is green.
/// </summary>
public sealed class TrafficLightsController : Component
{
    public TrafficLight[] hub = [];

    /// <summary>Length of every phase in seconds; 0 advances the phase every frame.</summary>
    public float timer;

    public int curTrafficLight;

    // The phase wait is made once per phase length, not once per phase.
    private object? _phaseWait;
    private float _phaseWaitSeconds;

    // Each phase starts the next one's routine before it ends, so two bodies take turns.
    private ReusableRoutines<Phase>? _phases;

    public void SendToHub()
    {
        for (int i = 0; i < hub.Length; i++)
        {
            if (Liveness.Alive(hub[i]))
            {
                hub[i].CheckMyQueue(curTrafficLight);
            }
        }
    }

    /// <summary>
    /// One phase: waits, starts the next phase's wait at once, then moves on and tells the hub. Starting
    /// afresh puts the clock behind the yellow waits already running, so a yellow second that ends as a
    /// phase begins turns its light red before that phase reaches it.
    /// </summary>
    public IEnumerator OnChangeTrafficLight() => (_phases ??= new(() => new Phase(this))).Next();

    private object PhaseWait()
    {
        if (_phaseWait is null || _phaseWaitSeconds != timer)
        {
            _phaseWait = Wait.Seconds(timer);
            _phaseWaitSeconds = timer;
        }

        return _phaseWait;
    }

    protected override void OnFirstFrame()
    {
        RunRoutine(OnChangeTrafficLight());
        SendToHub();
    }

    private sealed class Phase : ReusableRoutine
    {
        private readonly TrafficLightsController _junction;

        public Phase(TrafficLightsController junction) => _junction = junction;

        protected override bool Step(int step, out object? wait)
        {
            TrafficLightsController junction = _junction;
            if (step == 0)
            {
                wait = junction.PhaseWait();
                return true;
            }

            wait = null;
            junction.RunRoutine(junction.OnChangeTrafficLight());
            junction.curTrafficLight = junction.curTrafficLight > junction.hub.Length ? 0 : junction.curTrafficLight + 1;
            junction.SendToHub();
            return false;
        }
    }
}
