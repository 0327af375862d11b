/*
 * Builds the marker objects for time trials once, then only switches, moves and recolours them.
 * Build creates two gate slots and one start column per route under a common root, all switched
 * off. ShowStarts toggles the columns together, while ShowGates places the slots on the route's
 * upcoming gates. A slot's posts and minimap square are its children, so moving the slot carries
 * them along.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Map;

namespace CityDrive.Game.TimeTrials;

/// <summary>
/// What marks a route in the city: glowing posts on the road at the next gates and their squares on
/// the minimap (the next gate bright, the one after it dim), and a glowing column at each route's
/// start while no trial runs.
/// </summary>
public sealed class TrialMarkers
{
    public const float PostHeight = 5f;
    public const float MinimapHeight = 38f;

    public static readonly Color NextGate = new(0.2f, 0.95f, 1f, 0.85f);
    public static readonly Color LaterGate = new(0.2f, 0.95f, 1f, 0.35f);
    public static readonly Color FinishGate = new(1f, 1f, 1f, 0.9f);
    public static readonly Color StartColumn = new(1f, 0.8f, 0.15f, 0.55f);

    private static readonly Mesh Post = Mesh.Box(new Vector3(0.5f, PostHeight, 0.5f));
    private static readonly Mesh Column = Mesh.Cylinder(1.6f, 7f);
    private static readonly Mesh MinimapSquare = Mesh.Box(new Vector3(9f, 0.1f, 9f));

    private readonly SceneObject[] _gates = new SceneObject[2];
    /// <summary>
    /// One material per slot, shared by its posts and square, so ShowGates can recolour one gate
    /// without touching the other.
    /// </summary>
    private readonly Material[] _gateMaterials = new Material[2];
    private readonly List<SceneObject> _starts = new();
    private readonly float _roadHalf;

    private TrialMarkers(float roadHalf) => _roadHalf = roadHalf;

    public IReadOnlyList<SceneObject> Starts => _starts;

    public static TrialMarkers Build(GameEngine engine, CityMap map, IReadOnlyList<TrialRoute> routes)
    {
        // Puts the posts 0.6 inside the tile's edge: a tile size of 20 gives 9.4 to either side of
        // the centre.
        var markers = new TrialMarkers(map.TileSize * 0.5f - 0.6f);
        SceneObject root = engine.CreateObject("TimeTrialMarkers");
        for (int i = 0; i < markers._gates.Length; i++)
        {
            var material = new Material(Shader.Unlit) { Name = "TrialGate", Color = i == 0 ? NextGate : LaterGate };
            markers._gateMaterials[i] = material;
            SceneObject gate = engine.CreateObject("TrialGate" + i, root.Transform);
            // Raised by half its height, so the post's foot rather than its middle is at the
            // gate's level.
            SceneObject left = MeshObject.CreateChild(gate, "Left", Post, material, new Vector3(-markers._roadHalf, PostHeight * 0.5f, 0f));
            SceneObject right = MeshObject.CreateChild(gate, "Right", Post, material, new Vector3(markers._roadHalf, PostHeight * 0.5f, 0f));
            SceneObject square = MeshObject.CreateChild(gate, "MinimapGate", MinimapSquare, material, new Vector3(0f, MinimapHeight, 0f));
            square.Layer = Layers.Minimap;
            foreach (SceneObject part in new[] { left, right, square })
            {
                part.Get<MeshRenderer>()!.CastShadows = false;
            }

            gate.SetActive(false);
            markers._gates[i] = gate;
        }

        var startMaterial = new Material(Shader.Unlit) { Name = "TrialStart", Color = StartColumn };
        foreach (TrialRoute route in routes)
        {
            (Vector3 position, Quaternion _) = TimeTrialRun.StartPose(map, route);
            SceneObject start = MeshObject.Create(engine, "TrialStart " + route.Name, Column, startMaterial, position + new Vector3(0f, 3.5f, 0f));
            start.Get<MeshRenderer>()!.CastShadows = false;
            // The column's own lift of 3.5, half its height of 7, is taken off again so the square
            // ends up at MinimapHeight above the start.
            MeshObject.CreateChild(start, "MinimapStart", MinimapSquare, startMaterial, new Vector3(0f, MinimapHeight - 3.5f, 0f)).Layer = Layers.Minimap;
            // The column was placed in world coordinates, so its world pose has to survive the
            // change of parent.
            start.Transform.SetParent(root.Transform, keepWorldPose: true);
            start.SetActive(false);
            markers._starts.Add(start);
        }

        return markers;
    }

    public void ShowStarts(bool shown)
    {
        foreach (SceneObject start in _starts)
        {
            if (start.ActiveSelf != shown)
            {
                start.SetActive(shown);
            }
        }
    }

    /// <summary>Shows gate <paramref name="next"/> of the route and the one after; none past the finish.</summary>
    public void ShowGates(TrialRoute? route, int next)
    {
        for (int i = 0; i < _gates.Length; i++)
        {
            // Slot 0 takes the next gate and slot 1 the one after. With 8 gates and next = 7, slot
            // 0 shows the finish and slot 1 is hidden. A null route hides both; next must not be
            // negative.
            int index = next + i;
            bool shown = route is not null && index < route.Gates.Count;
            _gates[i].SetActive(shown);
            if (!shown)
            {
                continue;
            }

            // Posts stand across the road the car arrives on: square to the way from the gate before.
            Vector3 from = index == 0 ? route!.Gates[^1] : route!.Gates[index - 1];
            Vector3 along = route.Gates[index] - from;
            // Angle from +Z towards +X: a way of (10, 0, 0) gives a quarter turn, which leaves the
            // posts, offset along local X, on either side of the road.
            float yaw = MathF.Atan2(along.X, along.Z);
            _gates[i].Transform.SetPositionAndRotation(route.Gates[index], Quaternion.CreateFromAxisAngle(Axis.Up, yaw));
            // The finish is tested first, so it is white in either slot: with 8 gates and next =
            // 6, slot 1 already shows it white, not dim.
            _gateMaterials[i].Color = index == route.Gates.Count - 1 ? FinishGate : i == 0 ? NextGate : LaterGate;
        }
    }
}
