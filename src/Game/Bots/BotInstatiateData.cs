using System.Collections;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Bots;

/// <summary>
/// Gives a bot car a random look on its first frame: any item of every catalogue category, any wheel
/// variant, and its own copy of the body paint with a random colour, vinyl and vinyl colour. Also
/// carries the bot's name tag. A development key, none in the game, draws a new look for every bot
/// (at most once a second).
/// </summary>
public sealed class BotInstatiateData : Component
{
    public const float RespawnBlockSeconds = 1f;

    /// <summary>Wheel roots' child whose second material is the rim paint.</summary>
    public const int PaintedWheelVariant = 3;

    public CarDataBase carDataBase = null!;

    public WorldText? txtMesh;

    /// <summary>The body paint; each bot paints its own copy.</summary>
    public Material baseMaterial = null!;

    public Transform detailsRoot = null!;

    /// <summary>The renderers of the car body (its panels); their paint slots take the bot's paint.</summary>
    public MeshRenderer[] baseMeshRenderer = [];

    /// <summary>Wheel roots; their first four children are the wheel variants 0 to 3.</summary>
    public Transform[] rootWheels = [];

    /// <summary>
    /// Clones the parts, switches the wheels and sets the body textures from the ids this component
    /// draws. It stays switched off, so it never builds the player's stored look on a bot.
    /// </summary>
    public InstantiateDetails tuning = null!;

    public Material? cashMaterial;
    public SceneObject? cashHood;
    public SceneObject? cashSpoiler;
    public SceneObject? cashSideSkirt;
    public SceneObject? cashDetail;
    public SceneObject? cashLights;
    public int wheelsID;
    public int spoilId;
    public bool canRespawn;

    /// <summary>The development key that draws new looks; none, so that no key of the drive does it.</summary>
    public Key newLookKey = Key.None;

    // The paint the body renderers carry: the base material until the first look, then the latest copy.
    private Material? _shownPaint;

    /// <summary>Draws the nine ids of a look, parts first and paint last, and builds it.</summary>
    public void instantiateTuning()
    {
        tuning.hoodPrevId = Draw(carDataBase.hood.Length);
        spoilId = Draw(carDataBase.spoiler.Length);
        tuning.spoilPrevId = spoilId;
        tuning.skirtPrevId = Draw(carDataBase.sideSkirts.Length);
        tuning.detPrevId = Draw(carDataBase.detail.Length);
        wheelsID = Draw(carDataBase.wheel.Length);
        tuning.wheelPrevId = wheelsID;
        tuning.lightPrevId = Draw(carDataBase.lights.Length);
        tuning.matPrevId = Draw(carDataBase.colors.Length);
        tuning.vinPrevId = Draw(carDataBase.vinyl.Length);
        tuning.vinColorPrevId = Draw(carDataBase.vinylColors.Length);

        cashMaterial = new Material(baseMaterial) { Name = baseMaterial.Name + " (" + SceneObject.Name + ")" };
        tuning.carDataBase = carDataBase;
        tuning.baseMaterial = cashMaterial;
        tuning.baseMesh = detailsRoot;
        tuning.rootWheels = rootWheels;
        tuning.previewInstantiate();
        cashHood = tuning.cashHood;
        cashSpoiler = tuning.cashSpoiler;
        cashSideSkirt = tuning.cashSideSkirt;
        cashDetail = tuning.cashDetail;
        cashLights = tuning.cashLights;
        drawCarColor();
    }

    /// <summary>
    /// Hands the bot's own paint to the body, the hood, the spoiler (not the plain lip, id 0) and the side
    /// skirts, and to the rims of the painted wheel variant. Detail and lights keep their own materials.
    /// </summary>
    public void drawCarColor()
    {
        if (cashMaterial is null)
        {
            return;
        }

        Material shown = _shownPaint ?? baseMaterial;
        for (int i = 0; i < baseMeshRenderer.Length; i++)
        {
            Repaint(baseMeshRenderer[i], shown);
        }

        Repaint(cashHood?.Get<MeshRenderer>(), baseMaterial);
        if (spoilId != 0)
        {
            Repaint(cashSpoiler?.Get<MeshRenderer>(), baseMaterial);
        }

        Repaint(cashSideSkirt?.Get<MeshRenderer>(), baseMaterial);
        for (int w = 0; w < rootWheels.Length; w++)
        {
            PaintRim(rootWheels[w]);
        }

        _shownPaint = cashMaterial;
    }

    public void ChangeName(string myName)
    {
        if (txtMesh is not null)
        {
            txtMesh.Value = myName;
        }
    }

    /// <summary>Lets go of the paint copy and destroys the five part clones.</summary>
    public void Clear()
    {
        cashMaterial = null;
        tuning.clearTuning();
        cashHood = cashSpoiler = cashSideSkirt = cashDetail = cashLights = null;
    }

    public IEnumerator RepeatRespawnDetails()
    {
        canRespawn = false;
        Clear();
        instantiateTuning();
        yield return Wait.Seconds(RespawnBlockSeconds);
        canRespawn = true;
    }

    protected override void OnFirstFrame()
    {
        instantiateTuning();
        canRespawn = true;
    }

    protected override void OnFrame()
    {
        if (canRespawn && newLookKey != Key.None && Engine.Input.GetKeyDown(newLookKey))
        {
            StartRoutine(RepeatRespawnDetails());
        }
    }

    private int Draw(int count) => Engine.Random.Range(0, count);

    /// <summary>
    /// Puts the bot's paint into the renderer's slots that hold <paramref name="paint"/>. The slot list is
    /// copied first: clones of one part template share theirs, and the player's car must keep its paint.
    /// </summary>
    private void Repaint(MeshRenderer? renderer, Material? paint)
    {
        if (renderer is null || paint is null)
        {
            return;
        }

        Material[] slots = (Material[])renderer.SharedMaterials.Clone();
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == paint)
            {
                slots[i] = cashMaterial!;
            }
        }

        renderer.SharedMaterials = slots;
    }

    /// <summary>The second material of the painted wheel variant is its rim paint; variants with one material keep it.</summary>
    private void PaintRim(Transform wheelRoot)
    {
        if (wheelRoot.ChildCount <= PaintedWheelVariant || wheelRoot.GetChild(PaintedWheelVariant).SceneObject.Get<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        Material[] slots = (Material[])renderer.SharedMaterials.Clone();
        if (slots.Length > 1)
        {
            slots[1] = cashMaterial!;
            renderer.SharedMaterials = slots;
        }
    }
}
