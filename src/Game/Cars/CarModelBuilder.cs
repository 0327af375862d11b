/*
 * Assembles a car as a tree of named scene objects, all placed in the root's space: X to the
 * right, Y up from the road, Z forward, with zero midway between the axles. Build makes one set of
 * materials, then fills the shell, roof, slots, wheels, lamp groups and optional cabin, and
 * returns the handles in a CarModel. Side profiles are lists of (Z, height) points that MeshWriter
 * widens into solids, while simpler parts are boxes. Group, Part and Box are the helpers that the
 * other methods build on, and Part gives each mesh its object and material.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;

namespace CityDrive.Game.Cars;

/// <summary>
/// Builds the look of a car under a root object from a <see cref="CarModelStyle"/>: the painted shell
/// with wheel arches, the glass cabin and roof, bumpers and lamps, four wheel roots with the four wheel
/// variants, the attachment point for part clones and, optionally, the cabin with its dashboard. No
/// physics and no behaviour: templates add those.
/// </summary>
public static class CarModelBuilder
{
    /// <summary>
    /// Negative X is the car's left. The steering wheels, dials and camera point share this value
    /// so that they line up; the seats in BuildCabin use 0.38 directly and must be moved along with
    /// it.
    /// </summary>
    private const float DriverX = -0.38f;

    public static CarModel Build(SceneObject root, CarModelStyle style)
    {
        GameEngine engine = root.Engine;
        // The whole tree, cabin included, is created inside this scope, because the returned
        // CarModel is put together before the scope is disposed.
        using (engine.Lifecycle.BeginBuild())
        {
            // Created anew for each call, so repainting one car's body leaves other cars alone,
            // while all panels of this car share the one paint.
            var materials = new CarMaterials(style);
            float half = style.Length * 0.5f;
            float belt = style.BeltHeight;

            SceneObject shell = Group(root.Transform, "Shell");
            Part(shell.Transform, "LowerBody", LowerBody(style), materials.Body);
            // The width is twice the distance from the centre line to a wheel's inner face, less
            // 0.03 of clearance, so the block fits between the wheels. Its centre is half its
            // height above the sill, which puts its underside on the sill and its top 0.15 below
            // the belt.
            Part(shell.Transform, "Chassis", Box(new Vector3((style.WheelX - (style.WheelWidth * 0.5f) - 0.03f) * 2f, belt - style.SillHeight - 0.15f, style.Length - 0.3f), style.TrimColor),
                materials.Painted, new Vector3(0f, style.SillHeight + ((belt - style.SillHeight - 0.15f) * 0.5f), 0f));
            Part(shell.Transform, "FrontBumper", Box(new Vector3(style.Width - 0.04f, 0.14f, 0.16f), style.TrimColor), materials.Painted, new Vector3(0f, style.SillHeight + 0.12f, half - 0.02f));
            Part(shell.Transform, "RearBumper", Box(new Vector3(style.Width - 0.04f, 0.14f, 0.16f), style.TrimColor), materials.Painted, new Vector3(0f, style.SillHeight + 0.12f, -half + 0.02f));
            Part(shell.Transform, "Grille", Box(new Vector3(0.7f, 0.1f, 0.04f), style.TrimColor), materials.Painted, new Vector3(0f, belt - 0.36f, half + 0.005f));
            Part(shell.Transform, "Plate", Box(new Vector3(0.5f, 0.11f, 0.01f), new Color(0.9f, 0.9f, 0.86f)), materials.Painted, new Vector3(0f, belt - 0.38f, -half - 0.005f));
            for (int side = -1; side <= 1; side += 2)
            {
                Part(shell.Transform, side < 0 ? "HeadlightLeft" : "HeadlightRight", Box(new Vector3(0.34f, 0.1f, 0.12f), new Color(0.78f, 0.8f, 0.82f)), materials.Painted, new Vector3(side * 0.58f, style.HeadlampY, half - 0.06f));
                Part(shell.Transform, side < 0 ? "TailLampLeft" : "TailLampRight", Box(new Vector3(0.38f, 0.12f, 0.06f), new Color(0.35f, 0.05f, 0.05f)), materials.Painted, new Vector3(side * 0.62f, style.TailLampY, -half + 0.01f));
                Part(shell.Transform, side < 0 ? "MirrorLeft" : "MirrorRight", Box(new Vector3(0.1f, 0.08f, 0.14f), Color.White), materials.Body, new Vector3(side * ((style.Width * 0.5f) + 0.04f), belt + 0.06f, style.WindscreenBase - 0.08f));
            }

            SceneObject roof = Group(root.Transform, "Roof");
            BuildRoof(roof.Transform, style, materials);
            // Parented to the roof so that it disappears with it in the cabin view, where the
            // cabin's own steering wheel takes its place.
            Transform outsideWheel = SteeringWheel(roof.Transform, "OutsideSteeringWheel", materials);

            Transform attach = AttachPoint(root.Transform, style);
            Transform[] wheels = Wheels(root.Transform, style, materials);

            SceneObject headlights = Group(root.Transform, "Headlights");
            SceneObject brakeLights = Group(root.Transform, "BrakeLights");
            SceneObject tailLights = Group(root.Transform, "TailLights");
            SceneObject reverseLights = Group(root.Transform, "ReverseLights");
            SceneObject leftSignals = Group(root.Transform, "LeftSignals");
            SceneObject rightSignals = Group(root.Transform, "RightSignals");
            for (int side = -1; side <= 1; side += 2)
            {
                // The housing's front face is at half, and this glow reaches half + 0.015, so it
                // stands just proud of the housing instead of being buried in it. The rear glows
                // clear their housings by the same amount.
                Part(headlights.Transform, "Glow", Box(new Vector3(0.3f, 0.07f, 0.02f), Color.White), materials.Headlight, new Vector3(side * 0.58f, style.HeadlampY, half + 0.005f));
                Part(brakeLights.Transform, "Glow", Box(new Vector3(0.17f, 0.07f, 0.02f), Color.White), materials.Brake, new Vector3(side * 0.53f, style.TailLampY, -half - 0.025f));
                // Brake and tail glows share one housing, which spans 0.43 to 0.81 from the centre
                // line. The brake glow covers 0.445 to 0.615 and this one 0.645 to 0.795, so both
                // can be lit without overlapping.
                Part(tailLights.Transform, "Glow", Box(new Vector3(0.15f, 0.07f, 0.02f), Color.White), materials.Tail, new Vector3(side * 0.72f, style.TailLampY, -half - 0.025f));
                // Sits inboard of the tail lamp housing, from 0.31 to 0.41, and borrows the
                // headlight material for its white light.
                Part(reverseLights.Transform, "Glow", Box(new Vector3(0.1f, 0.06f, 0.02f), Color.White), materials.Headlight, new Vector3(side * 0.36f, style.TailLampY, -half - 0.025f));
                SceneObject signals = side < 0 ? leftSignals : rightSignals;
                Part(signals.Transform, "Front", Box(new Vector3(0.06f, 0.06f, 0.08f), Color.White), materials.Signal, new Vector3(side * ((style.Width * 0.5f) - 0.05f), style.HeadlampY, half - 0.1f));
                Part(signals.Transform, "Rear", Box(new Vector3(0.06f, 0.07f, 0.02f), Color.White), materials.Signal, new Vector3(side * ((style.Width * 0.5f) - 0.06f), style.TailLampY, -half - 0.025f));
            }

            // The beams start at the same 0.58 offset as the headlamp housings, glows and halos;
            // moving the lamps means changing all of them.
            Headlamps.AddBeams(headlights.Transform, half, style.HeadlampY, -0.58f, 0.58f);
            LampHalos halos = LampHalos.Of(engine);
            float side0 = -1f, side1 = 1f;
            // Halos lie 0.005 beyond the faces of the glows, so the lamp boxes do not cover them.
            Halo(headlights.Transform, halos.Headlight, new Vector3(side0 * 0.58f, style.HeadlampY, half + 0.02f), new Vector3(side1 * 0.58f, style.HeadlampY, half + 0.02f));
            Halo(brakeLights.Transform, halos.Brake, new Vector3(side0 * 0.53f, style.TailLampY, -half - 0.04f), new Vector3(side1 * 0.53f, style.TailLampY, -half - 0.04f));
            Halo(tailLights.Transform, halos.Tail, new Vector3(side0 * 0.72f, style.TailLampY, -half - 0.04f), new Vector3(side1 * 0.72f, style.TailLampY, -half - 0.04f));
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * ((style.Width * 0.5f) - 0.05f);
                // Front and rear are paired here, not left and right, because each side's signals
                // form a group that is switched on its own.
                Halo((side < 0 ? leftSignals : rightSignals).Transform, halos.Signal, new Vector3(x, style.HeadlampY, half - 0.05f), new Vector3(x, style.TailLampY, -half - 0.04f));
            }

            // Every lamp group starts dark. Switching the group is enough, since its glows, halos
            // and beams are all children of it.
            headlights.SetActive(false);
            brakeLights.SetActive(false);
            tailLights.SetActive(false);
            reverseLights.SetActive(false);
            leftSignals.SetActive(false);
            rightSignals.SetActive(false);

            // A car whose style has no interior gets a null Cabin and also no camera point,
            // because BuildCabin creates both.
            return new CarModel
            {
                Root = root,
                BodyMaterial = materials.Body,
                Shell = shell,
                Roof = roof,
                AttachPoint = attach,
                WheelRoots = wheels,
                Headlights = headlights,
                BrakeLights = brakeLights,
                TailLights = tailLights,
                ReverseLights = reverseLights,
                LeftSignals = leftSignals,
                RightSignals = rightSignals,
                OutsideSteeringWheel = outsideWheel,
                Cabin = style.WithInterior ? BuildCabin(root.Transform, style, materials) : null,
            };
        }
    }

    /// <summary>Side profile from the nose over the hood and deck to the tail, then along the sill through both wheel arches.</summary>
    private static Mesh LowerBody(CarModelStyle s)
    {
        // Points are (Z, height) and must run once round the profile without crossing: nose, hood,
        // tail, then forward along the sill back to the nose.
        float half = s.Length * 0.5f;
        float sill = s.SillHeight;
        float belt = s.BeltHeight;
        var outline = new List<Vector2>
        {
            new(half - 0.1f, sill + 0.06f),
            new(half, sill + 0.2f),
            new(half + 0.01f, belt - 0.3f),
            s.HoodFront,
            new(s.WindscreenBase, belt),
            new(s.RearWindowBase, belt + 0.03f),
            new(-half + 0.08f, belt - 0.02f),
            new(-half, belt - 0.22f),
            new(-half + 0.02f, sill + 0.1f),
            new(-half + 0.14f, sill),
        };
        // The rear arch comes first because the outline is now at the tail and heading forward;
        // swapping the two calls would make it cross itself. The style must also leave room for
        // both arches between the two sill ends without their touching.
        Arch(outline, -s.AxleZ, s);
        Arch(outline, s.AxleZ, s);

        var writer = new MeshWriter();
        // The two half widths apply to the bottom and the top of the profile. They are equal here,
        // giving upright sides, whereas the windows pass different ones to lean inwards.
        writer.Extrude(outline, s.Width * 0.5f, s.Width * 0.5f, s.Length, s.RoofHeight);
        return writer.ToMesh("LowerBody");
    }

    /// <summary>
    /// Adds 13 points going forward: the rear sill corner, 11 points over the half circle, and the
    /// front sill corner. The circle is centred at wheel radius height, where Wheels puts the hub,
    /// so wheel and arch stay concentric.
    /// </summary>
    private static void Arch(List<Vector2> outline, float axleZ, CarModelStyle s)
    {
        float radius = s.ArchRadius;
        outline.Add(new Vector2(axleZ - radius, s.SillHeight));
        for (int i = 0; i <= 10; i++)
        {
            // The angle falls from pi to 0, so the curve runs from back to front: i = 0 is level
            // with the hub behind it, i = 5 is straight above it, and i = 10 is level in front.
            float a = MathF.PI * (1f - (i / 10f));
            outline.Add(new Vector2(axleZ + (MathF.Cos(a) * radius), s.WheelRadius + (MathF.Sin(a) * radius)));
        }

        outline.Add(new Vector2(axleZ + radius, s.SillHeight));
    }

    private static void BuildRoof(Transform roof, CarModelStyle s, CarMaterials materials)
    {
        float belt = s.BeltHeight;
        float top = s.RoofHeight;
        // Half widths of the glass at its lower and upper edges. The pillars reuse both, so they
        // follow the slope of the windows.
        float beltHalf = (s.Width * 0.5f) - s.CabinInsetBelt;
        float roofHalf = (s.Width * 0.5f) - s.CabinInsetRoof;

        var glass = new MeshWriter();
        glass.Extrude(
            new[] { new Vector2(s.WindscreenBase, belt), new Vector2(s.RoofFront, top), new Vector2(s.RoofRear, top), new Vector2(s.RearWindowBase, belt + 0.03f) },
            beltHalf, roofHalf, s.Length, s.RoofHeight);
        Part(roof, "Windows", glass.ToMesh("Windows"), materials.Glass).CastShadows = false;

        var panel = new MeshWriter();
        // The panel starts 0.01 below the top of the glass and is 0.012 wider on each side, so it
        // covers the upper edge of the windows without a gap.
        panel.Extrude(
            new[] { new Vector2(s.RoofFront + 0.03f, top - 0.01f), new Vector2(s.RoofFront - 0.04f, s.RoofTop), new Vector2(s.RoofRear + 0.04f, s.RoofTop), new Vector2(s.RoofRear - 0.03f, top - 0.01f) },
            roofHalf + 0.012f, roofHalf + 0.012f, s.Length, s.RoofHeight);
        Part(roof, "RoofPanel", panel.ToMesh("RoofPanel"), materials.Body);

        var pillars = new MeshBuilder();
        // The middle pillar stands slightly behind the roof's midpoint: a roof from 0.4 to -0.8
        // gives -0.2 - 0.05 = -0.25.
        float middle = ((s.RoofFront + s.RoofRear) * 0.5f) - 0.05f;
        for (int side = -1; side <= 1; side += 2)
        {
            // A unit box is stretched into a bar between two points, with the last argument as its
            // thickness. All six bars go into one mesh and so need only one renderer.
            pillars.Append(Mesh.Box(Vector3.One), CarPartMeshes.Strut(new Vector3(side * beltHalf, belt, s.WindscreenBase), new Vector3(side * roofHalf, top, s.RoofFront), 0.07f));
            pillars.Append(Mesh.Box(Vector3.One), CarPartMeshes.Strut(new Vector3(side * roofHalf, top, s.RoofRear), new Vector3(side * beltHalf, belt + 0.03f, s.RearWindowBase), 0.09f));
            pillars.Append(Mesh.Box(Vector3.One), CarPartMeshes.Strut(new Vector3(side * (beltHalf + 0.005f), belt, middle), new Vector3(side * (roofHalf + 0.005f), top, middle), 0.06f));
        }

        Part(roof, "Pillars", pillars.Build("Pillars"), materials.Body);
    }

    private static Transform AttachPoint(Transform root, CarModelStyle s)
    {
        float half = s.Length * 0.5f;
        Transform attach = Group(root, CarModel.AttachPointName).Transform;
        // Halfway along the hood, slightly below belt height. The slots are found under the
        // attachment point by these names, so the name constants and this method belong together.
        Slot(attach, CarModel.HoodSlot, new Vector3(0f, s.BeltHeight - 0.05f, (s.HoodFront.X + s.WindscreenBase) * 0.5f));
        Slot(attach, CarModel.SpoilerSlot, new Vector3(0f, s.BeltHeight + 0.03f, -half + 0.15f));
        Slot(attach, CarModel.SideSkirtsSlot, new Vector3(0f, s.SillHeight, 0f));
        Slot(attach, CarModel.DetailSlot, new Vector3(0f, s.SillHeight + 0.06f, half));
        Slot(attach, CarModel.LightsSlot, new Vector3(0f, s.HeadlampY, half - 0.06f));
        return attach;
    }

    private static Transform[] Wheels(Transform root, CarModelStyle s, CarMaterials materials)
    {
        // One mesh per variant is built once and shared by all four wheels.
        var meshes = new Mesh[CarPartMeshes.WheelVariantCount];
        for (int v = 0; v < meshes.Length; v++)
        {
            meshes[v] = CarPartMeshes.Wheel(v, s.WheelRadius, s.WheelWidth, s.TyreColor);
        }

        string[] names = { "WheelModelFrontLeft", "WheelModelFrontRight", "WheelModelRearLeft", "WheelModelRearRight" };
        var roots = new Transform[names.Length];
        for (int w = 0; w < names.Length; w++)
        {
            // Even indices are left and the first two are front, so index 2 gives -WheelX and
            // -AxleZ, the rear left. This must match the order of the names and of
            // CarModel.WheelRoots.
            float x = (w % 2 == 0 ? -1f : 1f) * s.WheelX;
            float z = w < 2 ? s.AxleZ : -s.AxleZ;
            Transform wheelRoot = Group(root, names[w]).Transform;
            wheelRoot.LocalPosition = new Vector3(x, s.WheelRadius, z);
            for (int v = 0; v < meshes.Length; v++)
            {
                // Variants are added in index order, so a child's position is its variant number,
                // and only variant 0 starts visible.
                Part(wheelRoot, "Variant" + v, meshes[v], materials.Painted).SceneObject.SetActive(v == 0);
            }

            roots[w] = wheelRoot;
        }

        return roots;
    }

    private static CarCabin BuildCabin(Transform root, CarModelStyle s, CarMaterials materials)
    {
        float belt = s.BeltHeight;
        Color trim = s.InteriorColor;
        Color dark = s.InteriorColor * 0.6f;
        SceneObject cabin = Group(root, "Cabin");
        Transform c = cabin.Transform;

        // From the driver's seat the hood ahead stays in view.
        var hood = new MeshWriter();
        // The shell, hood included, is hidden in the cabin view, so the cabin carries its own
        // strip of hood, 0.05 thick and in the same body paint.
        hood.Extrude(
            new[] { s.HoodFront, new Vector2(s.WindscreenBase, belt), new Vector2(s.WindscreenBase, belt - 0.05f), s.HoodFront - new Vector2(0f, 0.05f) },
            (s.Width * 0.5f) - 0.01f, (s.Width * 0.5f) - 0.01f, s.Length, s.RoofHeight);
        Part(c, "HoodView", hood.ToMesh("HoodView"), materials.Body);

        var shell = new MeshBuilder();
        float innerHalf = (s.Width * 0.5f) - s.CabinInsetBelt;
        // Colours are stored in the mesh for each appended piece, which lets the whole trim be one
        // mesh with one material.
        shell.Append(Mesh.Box(new Vector3(s.Width - 0.2f, 0.2f, 0.36f)), CarPartMeshes.At(new Vector3(0f, belt - 0.1f, s.WindscreenBase - 0.18f)), trim);
        shell.Append(Mesh.Box(new Vector3(s.Width - 0.18f, 0.03f, 0.4f)), CarPartMeshes.At(new Vector3(0f, belt + 0.01f, s.WindscreenBase - 0.16f)), dark);
        shell.Append(Mesh.Box(new Vector3(0.34f, 0.05f, 0.14f)), CarPartMeshes.At(new Vector3(DriverX, belt + 0.115f, s.WindscreenBase - 0.3f)), dark);
        shell.Append(Mesh.Box(new Vector3(0.2f, 0.25f, 0.8f)), CarPartMeshes.At(new Vector3(0f, 0.52f, 0f)), dark);
        for (int side = -1; side <= 1; side += 2)
        {
            shell.Append(Mesh.Box(new Vector3(0.06f, 0.45f, 1.7f)), CarPartMeshes.At(new Vector3(side * (innerHalf - 0.02f), belt - 0.22f, -0.2f)), trim);
            shell.Append(Mesh.Box(new Vector3(0.1f, 0.04f, 1.7f)), CarPartMeshes.At(new Vector3(side * (innerHalf - 0.04f), belt - 0.01f, -0.2f)), dark);
            // Repeats the line of the front roof pillar, since the roof and its pillars are hidden
            // when the cabin is viewed from inside.
            shell.Append(Mesh.Box(Vector3.One), CarPartMeshes.Strut(new Vector3(side * innerHalf, belt, s.WindscreenBase), new Vector3(side * ((s.Width * 0.5f) - s.CabinInsetRoof), s.RoofHeight, s.RoofFront), 0.05f), dark);
            shell.Append(Mesh.Box(new Vector3(0.5f, 0.12f, 0.5f)), CarPartMeshes.At(new Vector3(side * 0.38f, 0.48f, -0.45f)), dark);
            shell.Append(Mesh.Box(new Vector3(0.5f, 0.62f, 0.12f)), CarPartMeshes.Turned(-12f, new Vector3(side * 0.38f, 0.84f, -0.76f)), dark);
        }

        // The ceiling ends 0.02 inside the roof edge on each side. Its length is RoofFront -
        // RoofRear, so RoofFront has to be the larger Z.
        shell.Append(Mesh.Box(new Vector3(s.Width - (2f * s.CabinInsetRoof) - 0.04f, 0.03f, s.RoofFront - s.RoofRear)), CarPartMeshes.At(new Vector3(0f, s.RoofHeight - 0.03f, (s.RoofFront + s.RoofRear) * 0.5f)), new Color(0.55f, 0.55f, 0.57f));
        shell.Append(Mesh.Box(new Vector3(0.18f, 0.05f, 0.02f)), CarPartMeshes.At(new Vector3(0f, s.RoofHeight - 0.1f, s.RoofFront + 0.02f)), dark);
        Part(c, "Trim", shell.Build("CabinTrim"), materials.Painted);

        // Dials face the driver: a quarter turn about y points the dial's X axis forward.
        var gauge = (Dial: CarPartMeshes.GaugeDial(0.065f), Markings: CarPartMeshes.GaugeMarkings(0.065f), Needle: CarPartMeshes.Needle(0.055f));
        // Both gauges reuse the same three meshes, with centres 0.17 apart. They stand 0.01 nearer
        // the driver than the dashboard's face at WindscreenBase - 0.36, so the dashboard does not
        // swallow them.
        Transform speed = Gauge(c, "Speedometer", new Vector3(DriverX - 0.085f, belt + 0.04f, s.WindscreenBase - 0.37f), gauge, materials);
        Transform rpm = Gauge(c, "RevCounter", new Vector3(DriverX + 0.085f, belt + 0.04f, s.WindscreenBase - 0.37f), gauge, materials);
        // Both gauges draw their markings with this one material, so a single component can light
        // them together.
        cabin.Add<DialLighting>().markings = materials.DialMarkings;

        Transform wheel = SteeringWheel(c, "SteeringWheel", materials);

        // The vehicle camera's cabin view finds this point by name.
        Transform cameraPoint = Group(root, CarModel.CameraPointName).Transform;
        // The same Z as the seat cushions and the same X as the steering wheel, which puts the
        // view in the driver's seat. The height follows the belt, so it changes with the style.
        cameraPoint.LocalPosition = new Vector3(DriverX, belt + 0.3f, -0.45f);

        return new CarCabin { Interior = cabin, SpeedNeedle = speed, RpmNeedle = rpm, SteeringWheel = wheel };
    }

    private static Transform Gauge(Transform cabin, string name, Vector3 at, (Mesh Dial, Mesh Markings, Mesh Needle) gauge, CarMaterials materials)
    {
        Transform mount = Group(cabin, name).Transform;
        mount.LocalPosition = at;
        // The quarter turn belongs to the mount, not the needle. The returned needle therefore
        // starts with no rotation of its own, and code that drives it only has to set its angle
        // about X.
        mount.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        Part(mount, "Face", gauge.Dial, materials.Painted);
        Part(mount, "Markings", gauge.Markings, materials.DialMarkings);
        MeshRenderer pointer = Part(mount, "Needle", gauge.Needle, materials.Needle);
        pointer.CastShadows = false;
        return pointer.Transform;
    }

    /// <summary>Column tilted towards the driver; the returned wheel turns about the column (its local X).</summary>
    private static Transform SteeringWheel(Transform parent, string name, CarMaterials materials)
    {
        // Three nested objects keep the rotations apart: the column holds the tilt, the mount the
        // quarter turn, and the wheel only its steering angle. Folding them together would make
        // steering overwrite the tilt.
        Transform column = Group(parent, name + "Column").Transform;
        // The height and Z are fixed and do not follow the style, unlike the dials and the camera
        // point.
        column.LocalPosition = new Vector3(DriverX, 0.79f, 0.06f);
        column.LocalEulerAngles = new Vector3(22f, 0f, 0f);
        Transform mount = Group(column, name + "Mount").Transform;
        mount.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        return Part(mount, name, CarPartMeshes.SteeringWheel(0.17f), materials.Painted).Transform;
    }

    /// <summary>The night glow of a pair of lamps, shown with their group.</summary>
    private static void Halo(Transform group, Material halo, Vector3 a, Vector3 b)
    {
        Mesh quad = Mesh.Halo();
        // Both quads are merged into one mesh with their positions built in, so the object itself
        // stays at the group's origin.
        Mesh mesh = new MeshBuilder().Append(quad, Matrix4x4.CreateTranslation(a)).Append(quad, Matrix4x4.CreateTranslation(b)).Build("Halo");
        Part(group, "Halo", mesh, halo).CastShadows = false;
    }

    /// <summary>
    /// The colour is written into the mesh's vertices, so boxes of different colours can share one
    /// material.
    /// </summary>
    private static Mesh Box(Vector3 size, Color color) => new MeshBuilder().Append(Mesh.Box(size), Matrix4x4.Identity, color).Build("Box");

    private static SceneObject Group(Transform parent, string name) => parent.SceneObject.Engine.CreateObject(name, parent);

    private static void Slot(Transform attach, string name, Vector3 at) => Group(attach, name).Transform.LocalPosition = at;

    /// <summary>
    /// The position defaults to zero for meshes whose points are already in the parent's space,
    /// such as the body and the windows. The renderer is returned so that callers can turn off
    /// shadows or reach the new object.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        SceneObject part = parent.SceneObject.Engine.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Add<MeshFilter>().Mesh = mesh;
        MeshRenderer renderer = part.Add<MeshRenderer>();
        // The material is assigned as a shared instance, which is what lets a later change to the
        // body paint reach every panel that uses it.
        renderer.SharedMaterial = material;
        return renderer;
    }
}
