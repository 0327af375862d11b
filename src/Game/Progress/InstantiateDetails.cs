/*
 * Dresses a car from two sources of item ids: the preference store through instantiateTuning, or
 * the PrevId fields through previewInstantiate. Both run the same sequence: destroy the previous
 * clones, set the body textures, clone the body parts, switch the wheel models, then clone the
 * lights. The cash fields hold the clones so that the next build can remove them. A build from the
 * store ends by copying the stored ids into the preview fields, so a later preview starts from the
 * saved look and differs only in the ids set since.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;

namespace CityDrive.Game.Progress;

/// <summary>
/// Builds a car's look from the catalogue: body textures on the shared body material, part clones
/// under the attachment point, one wheel variant per wheel root. Either the stored selection (apply)
/// or the garage's preview ids (preview).
/// </summary>
public sealed class InstantiateDetails : Component
{
    public CarDataBase carDataBase = null!;

    /// <summary>The body material itself, not a copy: every renderer sharing it changes with it.</summary>
    public Material baseMaterial = null!;
    public Transform baseMesh = null!;

    /// <summary>
    /// The clone from the last build, or null when the catalogue has no items of its category.
    /// </summary>
    public SceneObject? cashHood;
    public SceneObject? cashSpoiler;
    public SceneObject? cashSideSkirt;
    public SceneObject? cashDetail;
    public SceneObject? cashLights;

    public Transform[] rootWheels = [];

    public int matPrevId;
    public int hoodPrevId;
    public int spoilPrevId;
    public int skirtPrevId;
    public int detPrevId;
    public int wheelPrevId;
    public int lightPrevId;
    public int vinPrevId;
    public int vinColorPrevId;

    /// <summary>
    /// Holds the id as requested: ShowWheels shows model 0 for an id outside 0 to 3, but this field
    /// keeps the raw value.
    /// </summary>
    private int wheelsID;

    public void LoadPreviewData()
    {
        int[] stored = CarParts.StoredRecord(Engine.Preferences);
        for (int i = 0; i < stored.Length; i++)
        {
            // The record index doubles as the position number, so the order of PrefKeys.Selection
            // must match the cases of SetPreviewId.
            SetPreviewId(i, stored[i]);
        }
    }

    /// <summary>Sets the preview id of one appearance-record position (0 colour ... 8 vinyl colour).</summary>
    public void SetPreviewId(int position, int value)
    {
        // A position outside 0 to 8 changes nothing. The value is stored unchecked; its range is
        // tested when the preview is built.
        switch (position)
        {
            case 0: matPrevId = value; break;
            case 1: hoodPrevId = value; break;
            case 2: spoilPrevId = value; break;
            case 3: skirtPrevId = value; break;
            case 4: detPrevId = value; break;
            case 5: wheelPrevId = value; break;
            case 6: lightPrevId = value; break;
            case 7: vinPrevId = value; break;
            case 8: vinColorPrevId = value; break;
        }
    }

    public void instantiateTuning()
    {
        var prefs = Engine.Preferences;
        // Has to come before BuildParts overwrites the cash fields; afterwards it would destroy
        // the new clones and leave the old ones on the car.
        clearTuning();
        drawCarColor();
        BuildParts(prefs.Get(PrefKeys.Hood), prefs.Get(PrefKeys.Spoiler), prefs.Get(PrefKeys.SideSkirts), prefs.Get(PrefKeys.Detail));
        wheelsID = prefs.Get(PrefKeys.Wheel);
        changeWheels();
        cashLights = ClonePart(carDataBase.lights, prefs.Get(PrefKeys.Lights), "lights");
        LoadPreviewData();
    }

    public void previewInstantiate()
    {
        clearTuning();
        previewCarColor();
        BuildParts(hoodPrevId, spoilPrevId, skirtPrevId, detPrevId);
        wheelsID = wheelPrevId;
        changeWheels();
        cashLights = ClonePart(carDataBase.lights, lightPrevId, "lights");
    }

    public void drawCarColor()
    {
        var prefs = Engine.Preferences;
        SetBodyTextures(prefs.Get(PrefKeys.Color), prefs.Get(PrefKeys.Vinyl), prefs.Get(PrefKeys.VinylColor));
    }

    public void previewCarColor() => SetBodyTextures(matPrevId, vinPrevId, vinColorPrevId);

    /// <summary>
    /// The fields keep their old references, so both builds assign all five again. Wheels are
    /// switched rather than cloned and need no clearing.
    /// </summary>
    public void clearTuning()
    {
        Engine.Destroy(cashHood);
        Engine.Destroy(cashSpoiler);
        Engine.Destroy(cashSideSkirt);
        Engine.Destroy(cashDetail);
        Engine.Destroy(cashLights);
    }

    public void changeWheels() => CarParts.ShowWheels(this, rootWheels, wheelsID);

    protected override void OnFirstFrame()
    {
        LoadPreviewData();
        instantiateTuning();
    }

    private void BuildParts(int hoodId, int spoilerId, int skirtsId, int detailId)
    {
        cashHood = ClonePart(carDataBase.hood, hoodId, "hood");
        cashSpoiler = ClonePart(carDataBase.spoiler, spoilerId, "spoiler");
        cashSideSkirt = ClonePart(carDataBase.sideSkirts, skirtsId, "side skirts");
        cashDetail = ClonePart(carDataBase.detail, detailId, "detail");
    }

    private SceneObject? ClonePart(Template[] parts, int partId, string category)
    {
        // Tested before ValidId, whose fallback item 0 does not exist in an empty array. With four
        // hoods, id 2 clones hood 2, while id 7 logs a warning and clones hood 0.
        if (parts.Length == 0)
        {
            return null;
        }

        return CarParts.Fit(this, parts, CarParts.ValidId(this, partId, parts.Length, category), baseMesh);
    }

    private void SetBodyTextures(int colorId, int vinylId, int vinylColorId)
    {
        SetBodyTexture(Material.MainTextureName, carDataBase.colors, colorId, "colour");
        SetBodyTexture(Material.MaskTextureName, carDataBase.vinyl, vinylId, "vinyl");
        SetBodyTexture(Material.MaskColorTextureName, carDataBase.vinylColors, vinylColorId, "vinyl colour");
    }

    private void SetBodyTexture(string property, Texture[] textures, int textureId, string category)
    {
        // An empty catalogue array leaves the material's current texture in place.
        if (textures.Length > 0)
        {
            baseMaterial.SetTexture(property, textures[CarParts.ValidId(this, textureId, textures.Length, category)]);
        }
    }
}
