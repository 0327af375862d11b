/*
 * Sets up the street props in two steps that share template names. Register stores builders for
 * the loose cone, the loose bin and the cardboard burst; Build then puts an intact prop with a
 * trigger on each spot and hands its reaction the matching template. Register has to run first,
 * because Build looks the templates up while it places the props. The trigger, the fake shadow and
 * the reaction sit on the prop's own object, and the reactions do the swapping at run time.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Map;

namespace CityDrive.Game.World;

/// <summary>
/// Street props on the map's prop spots: cones and bins that a car knocks over (a loose physical copy
/// takes the intact one's place), and cardboard boxes that burst into pieces; all come back after a while.
/// </summary>
public static class PropContent
{
    public const string LooseCone = "LooseCone";
    public const string LooseBin = "LooseBin";
    public const string CardboardBurst = "CardboardBurst";

    public const float ConeMass = 4f;
    public const float BinMass = 12f;
    public const float PieceMass = 0.5f;
    public const int BurstPieces = 6;

    /// <summary>
    /// Added to the whole size, so the trigger reaches 0.2 past the prop on each side in x and z,
    /// and the full 0.3 above it.
    /// </summary>
    private static readonly Vector3 TriggerMargin = new(0.4f, 0.3f, 0.4f);

    public static void Register(GameEngine engine)
    {
        var materials = new PropMaterials();
        Mesh cone = PropMeshes.Cone();
        Mesh bin = PropMeshes.Bin();
        Mesh piece = PropMeshes.Piece();
        // The builders capture the meshes and materials made here, so all copies of a template
        // share them.
        engine.Templates.Register(LooseCone, root => LooseProp(root, cone, PropMeshes.ConeSize, ConeMass, materials.Solid));
        engine.Templates.Register(LooseBin, root => LooseProp(root, bin, PropMeshes.BinSize, BinMass, materials.Solid));
        engine.Templates.Register(CardboardBurst, root => Burst(root, piece, materials.Solid));
    }

    /// <summary>Places one prop on every prop spot of the map, the kind picked by the spot's variant.</summary>
    public static SceneObject Build(GameEngine engine, CityMap map)
    {
        SceneObject root = engine.CreateObject("Props");
        ignoreCollision debris = root.Add<ignoreCollision>();
        debris.l1 = PropLayers.Debris;
        debris.l2 = PropLayers.Debris;

        var materials = new PropMaterials();
        Mesh cone = PropMeshes.Cone();
        Mesh bin = PropMeshes.Bin();
        Mesh boxes = PropMeshes.Boxes();
        foreach (CityMarker spot in map.PropSpots)
        {
            // The cast keeps the remainder within 0 to 2 for negative variants too: 4 gives 1, a
            // bin, and -1 gives 0, a cone, where a signed remainder would be -1 and fall through
            // to the boxes.
            switch ((uint)spot.Variant % 3u)
            {
                case 0:
                    KnockOver(root, "Cone", spot, cone, PropMeshes.ConeSize, LooseCone, materials);
                    break;
                case 1:
                    KnockOver(root, "Bin", spot, bin, PropMeshes.BinSize, LooseBin, materials);
                    break;
                default:
                    BurstOnHit(root, spot, boxes, materials);
                    break;
            }
        }

        return root;
    }

    private static void KnockOver(SceneObject root, string name, CityMarker spot, Mesh mesh, Vector3 size, string loose, PropMaterials materials)
    {
        SceneObject prop = Spot(root, name, spot, size);
        // The mesh goes on a child, so the reaction can be given the intact model apart from the
        // object that carries the trigger.
        SceneObject model = MeshObject.CreateChild(prop, "Model", mesh, materials.Solid, Vector3.Zero);
        FakeShadow(prop, model, size, materials);
        dynamicObjects reaction = prop.Add<dynamicObjects>();
        reaction.baseMesh = model;
        reaction.instantiateMesh = root.Engine.Templates.Find(loose);
    }

    private static void BurstOnHit(SceneObject root, CityMarker spot, Mesh mesh, PropMaterials materials)
    {
        // Unlike a cone or bin, the boxes are drawn by the prop itself, so the reaction gets the
        // renderer rather than a model object.
        SceneObject prop = Spot(root, "Boxes", spot, PropMeshes.BoxesSize);
        prop.Add<MeshFilter>().Mesh = mesh;
        MeshRenderer renderer = prop.Add<MeshRenderer>();
        renderer.SharedMaterial = materials.Solid;
        FakeShadow(prop, prop, PropMeshes.BoxesSize, materials);
        instantiateParticlesObject reaction = prop.Add<instantiateParticlesObject>();
        reaction.meshRenderer = renderer;
        reaction.particles = root.Engine.Templates.Find(CardboardBurst);
    }

    /// <summary>The prop's object at its spot, with a trigger a little larger than the prop.</summary>
    private static SceneObject Spot(SceneObject root, string name, CityMarker spot, Vector3 size)
    {
        SceneObject prop = root.Engine.CreateObject(name, root.Transform);
        prop.Layer = Layers.IgnoreRaycast;
        prop.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        BoxCollider trigger = prop.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size + TriggerMargin;
        // Half the enlarged height puts the trigger's underside at the prop's origin: a prop 1
        // high gets a trigger 1.3 high, centred at 0.65.
        trigger.Center = new Vector3(0f, trigger.Size.Y * 0.5f, 0f);
        return prop;
    }

    private static void FakeShadow(SceneObject prop, SceneObject model, Vector3 size, PropMaterials materials)
    {
        // Parented to the model, so it moves and hides with it, and raised by 0.01 so that it does
        // not lie in the same plane as the ground.
        SceneObject shadow = MeshObject.CreateChild(model, "Shadow", PropMeshes.Shadow(size), materials.Shadow, new Vector3(0f, 0.01f, 0f));
        shadow.Get<MeshRenderer>()!.CastShadows = false;
        prop.Add<ShadowFake>().shadow = shadow;
    }

    private static void LooseProp(SceneObject root, Mesh mesh, Vector3 size, float mass, Material material)
    {
        RigidBody body = root.Add<RigidBody>();
        body.Mass = mass;
        // At 40% of the height, below the box's middle at 50%, which makes the prop less ready to
        // topple; both count up from an origin at its base.
        body.CenterOfMass = new Vector3(0f, size.Y * 0.4f, 0f);
        BoxCollider box = root.Add<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        root.Add<MeshFilter>().Mesh = mesh;
        root.Add<MeshRenderer>().SharedMaterial = material;
    }

    private static void Burst(SceneObject root, Mesh piece, Material material)
    {
        // DebrisBurst looks only at direct children that have a RigidBody, so each piece is made
        // straight under the root with a body of its own.
        root.Add<DebrisBurst>();
        for (int i = 0; i < BurstPieces; i++)
        {
            float a = i * MathF.Tau / BurstPieces;
            // Six pieces stand 60 degrees apart on a circle of radius 0.3, at heights 0.3, 0.5 and
            // 0.7 in turn; piece 4 is at 240 degrees and height 0.5. The offset from the centre
            // also gives each piece its own outward direction when DebrisBurst throws it.
            var at = new Vector3(MathF.Cos(a) * 0.3f, 0.3f + (i % 3) * 0.2f, MathF.Sin(a) * 0.3f);
            SceneObject p = MeshObject.CreateChild(root, "Piece", piece, material, at);
            p.Layer = PropLayers.Debris;
            p.Add<RigidBody>().Mass = PieceMass;
            p.Add<BoxCollider>().Size = PropMeshes.PieceSize;
        }
    }
}
