using System.Globalization;
using System.Numerics;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>A developer's view of the room in the log: where the other players' objects are, at a steady interval.</summary>
public sealed partial class RoomClient
{
    private readonly List<NetworkInstance> _traced = new();
    private float _traceTimer;

    /// <summary>Seconds between the room's lines in the log; 0 (the default) writes none.</summary>
    public float TraceIntervalSeconds { get; set; }

    private void TraceRoom(float elapsed)
    {
        if (TraceIntervalSeconds <= 0f)
        {
            return;
        }

        _traceTimer += elapsed;
        if (_traceTimer < TraceIntervalSeconds)
        {
            return;
        }

        _traceTimer = 0f;
        _traced.Clear();
        _registry.AllInstances(_traced);
        for (int i = 0; i < _traced.Count; i++)
        {
            NetworkInstance instance = _traced[i];
            if (instance.OwnerActor == LocalPlayer.ActorNumber || instance.Root.IsDestroyed)
            {
                continue;
            }

            Vector3 p = instance.Root.Transform.Position;
            _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"room trace: actor {instance.OwnerActor} \"{NetworkText.ForLog(instance.Root.Name)}\" at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})"), LogContext);
        }
    }
}
