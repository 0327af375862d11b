using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Progress;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The Network car's look: the owner's copy builds it from the stored selection and sends the
/// record ("SetDetailsID") to the others, who build the same look painted with a material of
/// their own, so cars of different players wear different paint at once.
/// </summary>
public sealed class CarNetworkDetails : Component
{
    public static readonly int RecordLength = PrefKeys.Selection.Length;

    public CarDataBase carDataBase = null!;
    public Material baseMaterial = null!;
    public Transform baseMesh = null!;

    /// <summary>The body's renderers: every one whose materials include <see cref="baseMaterial"/> is repainted on the other copies.</summary>
    public List<MeshRenderer> baseRenderer = new();
    public SceneObject? cashHood;
    public SceneObject? cashSpoiler;
    public SceneObject? cashSideSkirt;
    public SceneObject? cashDetail;
    public SceneObject? cashLights;
    public Transform[] rootWheels = [];
    public NetworkView? m_networkView;
    public Material? mat;

    public int matPrevId;
    public int hoodPrevId;
    public int spoilPrevId;
    public int skirtPrevId;
    public int detPrevId;
    public int wheelPrevId;
    public int lightPrevId;
    public int vinPrevId;
    public int vinColorPrevId;

    private bool IsMine => m_networkView is null || m_networkView.IsMine;

    [RemoteCallable]
    public void SetDetailsID(int[] id)
    {
        if (id.Length != RecordLength)
        {
            Engine.Log.Warning($"ignored a look of {id.Length} ids for \"{NetworkText.ForLog(SceneObject.Name)}\"; a look has {RecordLength}", SceneObject);
            return;
        }

        // Ids are checked against this machine's catalogue as each part is built.
        matPrevId = id[0];
        hoodPrevId = id[1];
        spoilPrevId = id[2];
        skirtPrevId = id[3];
        detPrevId = id[4];
        wheelPrevId = id[5];
        lightPrevId = id[6];
        vinPrevId = id[7];
        vinColorPrevId = id[8];
        instantiateTuning();
    }

    public void instantiateTuning()
    {
        cashHood = ClonePart(carDataBase.hood, ref hoodPrevId, "hood");
        cashSpoiler = ClonePart(carDataBase.spoiler, ref spoilPrevId, "spoiler");
        cashSideSkirt = ClonePart(carDataBase.sideSkirts, ref skirtPrevId, "side skirts");
        cashDetail = ClonePart(carDataBase.detail, ref detPrevId, "detail");
        changeWheels();
        cashLights = ClonePart(carDataBase.lights, ref lightPrevId, "lights");
        drawCarColor();
    }

    public void changeWheels() => wheelPrevId = CarParts.ShowWheels(this, rootWheels, wheelPrevId);

    public void drawCarColor()
    {
        mat = IsMine ? baseMaterial : new Material(baseMaterial);
        SetTexture(Material.MainTextureName, carDataBase.colors, ref matPrevId, "colour");
        SetTexture(Material.MaskTextureName, carDataBase.vinyl, ref vinPrevId, "vinyl");
        SetTexture(Material.MaskColorTextureName, carDataBase.vinylColors, ref vinColorPrevId, "vinyl colour");
        if (IsMine)
        {
            // The owner's renderers already share the body material.
            return;
        }

        for (int i = 0; i < baseRenderer.Count; i++)
        {
            Repaint(baseRenderer[i]);
        }

        Repaint(cashHood);
        if (spoilPrevId != 0)
        {
            Repaint(cashSpoiler);
        }

        Repaint(cashSideSkirt);
        for (int r = 0; r < rootWheels.Length; r++)
        {
            if (rootWheels[r].ChildCount > 3)
            {
                Repaint(rootWheels[r].GetChild(3).SceneObject);
            }
        }
    }

    /// <summary>The look as sent: the nine ids in record order.</summary>
    public int[] Record() =>
        [matPrevId, hoodPrevId, spoilPrevId, skirtPrevId, detPrevId, wheelPrevId, lightPrevId, vinPrevId, vinColorPrevId];

    protected override void OnFirstFrame()
    {
        m_networkView ??= Get<NetworkView>();
        if (!IsMine)
        {
            return;
        }

        SetDetailsID(CarParts.StoredRecord(Engine.Preferences));
        SendLook();
        if (m_networkView is not null)
        {
            // Back in the room after a lost connection, the others have a fresh copy to dress.
            m_networkView.Reclaimed += SendLook;
        }
    }

    protected override void OnDestroy()
    {
        if (m_networkView is not null)
        {
            m_networkView.Reclaimed -= SendLook;
        }
    }

    private void SendLook() => m_networkView?.Rpc(nameof(SetDetailsID), RpcTarget.Others, true, Record());

    private void Repaint(SceneObject? part)
    {
        if (Liveness.Alive(part) && part!.Get<MeshRenderer>() is { } renderer)
        {
            Repaint(renderer);
        }
    }

    // Part templates share one material array between their clones: this copy gets its own.
    private void Repaint(MeshRenderer renderer)
    {
        Material[] materials = (Material[])renderer.SharedMaterials.Clone();
        for (int i = 0; i < materials.Length; i++)
        {
            if (materials[i] == baseMaterial)
            {
                materials[i] = mat!;
            }
        }

        renderer.SharedMaterials = materials;
    }

    private SceneObject? ClonePart(Template[] parts, ref int partId, string category)
    {
        if (parts.Length == 0)
        {
            return null;
        }

        partId = CarParts.ValidId(this, partId, parts.Length, category);
        return CarParts.Fit(this, parts, partId, baseMesh);
    }

    private void SetTexture(string property, Texture[] textures, ref int textureId, string category)
    {
        if (textures.Length > 0)
        {
            textureId = CarParts.ValidId(this, textureId, textures.Length, category);
            mat!.SetTexture(property, textures[textureId]);
        }
    }
}
