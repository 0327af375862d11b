/*
 * Runs the garage screen on the ownership arrays, the unlock strings written from them, and the
 * selections and money in the preference store. Choosing an item goes through SelectItem, which
 * equips an owned item or previews a locked one; if the money suffices, the locked item becomes
 * the pending offer that ButtonBuy completes. A new selection is stored first, then UpdateGarage
 * rebuilds the car from the store and saves the unlock strings, and loadProgress reads them back
 * to refresh the item markers. On the first frame the strings are created or extended before they
 * are applied.
 */
using System.Globalization;
using System.Text;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using Mode = CityDrive.Game.Progress.buyButton.mMode;

namespace CityDrive.Game.Progress;

/// <summary>
/// The garage screen's controller: which items the player owns and has selected, the money, the
/// preview of a locked item with the single buy button, and the purchase itself.
/// </summary>
public sealed class garage : Component
{
    /// <summary>Categories 0 to 7 have unlock strings; the vinyl colours are always available.</summary>
    public const int UnlockCategories = 8;

    public AudioSource? aSource;
    public AudioClip? cashSound;
    public saveLoadProgressGarage writer = null!;
    public InstantiateDetails carInstDetail = null!;
    public int money;
    public Text uiMoney = null!;
    public Animator? uiMoneyAnim;
    public SceneObject buyButton = null!;

    /// <summary>
    /// The index is the item id. Values present before the first frame serve as defaults:
    /// CheckIfOld writes them for items the stored string does not reach.
    /// </summary>
    public bool[] colorUnlock = [];
    public bool[] hoodUnlock = [];
    public bool[] spoilerUnlock = [];
    public bool[] sideUnlock = [];
    public bool[] detailUnlock = [];
    public bool[] wheelUnlock = [];
    public bool[] lightsUnlock = [];
    public bool[] decalyUnlock = [];
    public bool[] vinylColorUnlock = [];

    /// <summary>
    /// One object per item id; its child "ok" marks the selected item and its child "lock" a locked
    /// one.
    /// </summary>
    public SceneObject[] colorPanel = [];
    public SceneObject[] hoodPanel = [];
    public SceneObject[] spoilerPanel = [];
    public SceneObject[] sidePanel = [];
    public SceneObject[] detailPanel = [];
    public SceneObject[] wheelPanel = [];
    public SceneObject[] lightsPanel = [];
    public SceneObject[] decalyPanel = [];
    public SceneObject[] vinylColorPanel = [];

    /// <summary>
    /// The unlock string last read or written for each category. saveProgress takes from it the
    /// characters that lie beyond the ownership array.
    /// </summary>
    public string prCl = "";
    public string prHd = "";
    public string prSp = "";
    public string prSd = "";
    public string prDt = "";
    public string prWh = "";
    public string prLt = "";
    public string prDe = "";
    public string prVinCol = "";

    // The pending purchase: the item last offered for sale.
    public int id;
    public int price;
    public int _type;

    public void buyColor(int _id, int _price) => SelectItem(Mode.color, _id, _price);

    public void buyHood(int _id, int _price) => SelectItem(Mode.hood, _id, _price);

    public void buySpoiler(int _id, int _price) => SelectItem(Mode.spoiler, _id, _price);

    public void buySideSkirts(int _id, int _price) => SelectItem(Mode.sideSkirts, _id, _price);

    public void buyDetail(int _id, int _price) => SelectItem(Mode.detail, _id, _price);

    public void buyWheel(int _id, int _price) => SelectItem(Mode.wheel, _id, _price);

    public void buyLights(int _id, int _price) => SelectItem(Mode.lights, _id, _price);

    public void buyDecaly(int _id, int _price) => SelectItem(Mode.decaly, _id, _price);

    /// <summary>
    /// Vinyl colours are free and applied at once. Applying resets the car to the stored look, so an
    /// offer still open for a previewed item would sell something the car no longer shows: the offer
    /// is withdrawn, and the pending category becomes the vinyl colour, which the buy button ignores.
    /// </summary>
    public void buyVinylColor(int _id, int _price)
    {
        // Stored before UpdateGarage, which rebuilds the car from the store and would otherwise
        // show the previous vinyl colour.
        Engine.Preferences.Set(PrefKeys.VinylColor, _id);
        UpdateGarage();
        loadProgress();
        buyButton.SetActive(false);
        id = _id;
        price = 0;
        _type = (int)Mode.vinyl_Color;
    }

    /// <summary>
    /// Completes the pending offer. With money 500 and price 200 the item becomes owned and
    /// selected and 300 remains; money equal to the price is enough.
    /// </summary>
    public void ButtonBuy()
    {
        if (_type >= 0 && _type < UnlockCategories)
        {
            bool[] owned = UnlockOf(_type);
            // Selections and unlock categories share one numbering, so the same number finds both
            // the ownership array and the preference key.
            IntSetting selection = PrefKeys.Selection[_type];
            int i = id;
            if (!owned[i] && money >= price)
            {
                // Set before UpdateGarage, because saveProgress inside it turns this array into
                // the stored string. The money is stored separately by updateMoney.
                owned[i] = true;
                money -= price;
                Engine.Preferences.Set(selection, i);
                UpdateGarage();
                updateMoney();
            }

            // Also true right after the purchase above. An item that was owned already is selected
            // without a charge; one that is still locked is left unselected.
            if (owned[i])
            {
                Engine.Preferences.Set(selection, i);
                UpdateGarage();
            }

            loadProgress();
        }

        buyButton.SetActive(false);
    }

    public void loadProgress()
    {
        // The loops index the result from 0 to 7, so ReadData has to return at least eight
        // strings.
        string[] stored = writer.ReadData();
        for (int category = 0; category < UnlockCategories; category++)
        {
            SetWorkingCopy(category, stored[category]);
        }

        prVinCol = Engine.Preferences.Get(PrefKeys.VinylColor).ToString(CultureInfo.InvariantCulture);

        for (int category = 0; category < UnlockCategories; category++)
        {
            ApplyUnlockString(category, stored[category]);
        }

        int vinylColor = Engine.Preferences.Get(PrefKeys.VinylColor);
        // Vinyl colours have no unlock string, so just the selection marker is updated.
        for (int i = 0; i < vinylColorPanel.Length; i++)
        {
            SetMarker(vinylColorPanel[i], "ok", i == vinylColor);
        }
    }

    /// <summary>
    /// Needs working copies filled by loadProgress or CheckIfOld; with empty ones, stored
    /// characters beyond the catalogue would be dropped from the new strings.
    /// </summary>
    public void saveProgress()
    {
        var strings = new string[UnlockCategories];
        for (int category = 0; category < UnlockCategories; category++)
        {
            strings[category] = UnlockString(UnlockOf(category), WorkingCopy(category));
            SetWorkingCopy(category, strings[category]);
        }

        writer.WriteData(strings);
    }

    /// <summary>
    /// Call it after changing the money field, since it stores and shows the value as it stands.
    /// </summary>
    public void updateMoney()
    {
        uiMoneyAnim?.SetTrigger("play");
        Engine.Preferences.Set(PrefKeys.Money, money);
        ShowMoney();
        aSource?.PlayOneShot(cashSound);
    }

    /// <summary>
    /// Selections must be in the store before this call. The rebuild also resets the preview ids,
    /// so a previewed item disappears from the car.
    /// </summary>
    public void UpdateGarage()
    {
        carInstDetail.drawCarColor();
        carInstDetail.instantiateTuning();
        saveProgress();
    }

    /// <summary>Writes the first-run unlock strings (after erasing the whole store when asked) and applies them.</summary>
    public void firstLoad(bool deleteAll)
    {
        if (deleteAll)
        {
            // Erasing comes first, so that the unlock strings written next are not lost with the
            // rest.
            Engine.Preferences.DeleteAll();
        }

        writer.WriteData(FirstRunUnlocks.Create());
        loadProgress();
    }

    protected override void OnFirstFrame()
    {
        buyButton.SetActive(false);
        money = Engine.Preferences.Get(PrefKeys.Money);
        ShowMoney();
        // The key of category 0 stands for the whole set: if it is missing, the installation
        // counts as new.
        if (!Engine.Preferences.HasKey(writer.KeyFor(0)))
        {
            firstLoad(false);
        }
        else
        {
            // Has to run before loadProgress, which reads the strings again and so receives the
            // completed ones.
            CheckIfOld();
            loadProgress();
        }
    }

    /// <summary>Completes unlock strings stored by an older, smaller catalogue with the authored defaults.</summary>
    private void CheckIfOld()
    {
        string[] stored = writer.ReadData();
        var strings = new string[UnlockCategories];
        for (int category = 0; category < UnlockCategories; category++)
        {
            string current = stored[category];
            bool[] owned = UnlockOf(category);
            // A stored "100" with five ownership entries, of which the last is true by default,
            // becomes "10001": the stored characters stay and entries 3 and 4 are appended.
            if (current.Length < owned.Length)
            {
                var extended = new StringBuilder(current, owned.Length);
                for (int i = current.Length; i < owned.Length; i++)
                {
                    extended.Append(owned[i] ? '1' : '0');
                }

                current = extended.ToString();
            }

            strings[category] = current;
            SetWorkingCopy(category, current);
        }

        writer.WriteData(strings);
    }

    private void ShowMoney() => uiMoney.Value = money.ToString(CultureInfo.InvariantCulture);

    private void SelectItem(Mode category, int _id, int _price)
    {
        int c = (int)category;
        // The id indexes the ownership array directly, so it must lie between 0 and the array's
        // length minus one.
        if (!UnlockOf(c)[_id])
        {
            carInstDetail.SetPreviewId(c, _id);
            carInstDetail.previewInstantiate();
            // The preview stays on the car, but the early return leaves the pending id, price and
            // category of the previous choice untouched.
            if (money < _price)
            {
                buyButton.SetActive(false);
                return;
            }

            buyButton.SetActive(true);
        }
        else
        {
            buyButton.SetActive(false);
            // An owned item is equipped at once: the selection is stored first, because
            // UpdateGarage builds the car from it.
            Engine.Preferences.Set(PrefKeys.Selection[c], _id);
            UpdateGarage();
            loadProgress();
        }

        id = _id;
        price = _price;
        _type = c;
    }

    private void ApplyUnlockString(int category, string unlocks)
    {
        bool[] owned = UnlockOf(category);
        SceneObject[] items = PanelOf(category);
        int selected = Engine.Preferences.Get(PrefKeys.Selection[category]);

        // Characters past the catalogue (a store written by a larger catalogue) stay in the string
        // but have no item to mark.
        int count = Math.Min(unlocks.Length, Math.Min(owned.Length, items.Length));
        for (int i = 0; i < count; i++)
        {
            SetMarker(items[i], "ok", i == selected);
            char flag = unlocks[i];
            // Only '1' writes to the ownership array; any other character leaves the entry and its
            // lock marker as they were.
            if (flag == '1')
            {
                owned[i] = true;
                SetMarker(items[i], "lock", false);
            }
            else if (flag != '0')
            {
                Engine.Log.Warning($"unlock string {category} has '{flag}' at {i}; the item counts as not owned");
            }
        }
    }

    /// <summary>
    /// One character per ownership entry; characters of the old string beyond the catalogue are
    /// kept, so a store written by a larger catalogue loses nothing.
    /// </summary>
    private static string UnlockString(bool[] owned, string previous)
    {
        var text = new StringBuilder(Math.Max(owned.Length, previous.Length));
        for (int i = 0; i < owned.Length; i++)
        {
            text.Append(owned[i] ? '1' : '0');
        }

        if (previous.Length > owned.Length)
        {
            // With four entries, the first one owned, and the previous string "100011", the loop
            // gives "1000" and this adds the last two characters, "11".
            text.Append(previous, owned.Length, previous.Length - owned.Length);
        }

        return text.ToString();
    }

    private static void SetMarker(SceneObject item, string markerName, bool shown)
    {
        // An item without a child of this name is skipped.
        Transform? marker = item.Transform.Find(markerName);
        marker?.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// Returns the field's own array, so ButtonBuy and ApplyUnlockString change ownership by
    /// writing into the result. The numbers follow buyButton.mMode.
    /// </summary>
    private bool[] UnlockOf(int category) => category switch
    {
        0 => colorUnlock,
        1 => hoodUnlock,
        2 => spoilerUnlock,
        3 => sideUnlock,
        4 => detailUnlock,
        5 => wheelUnlock,
        6 => lightsUnlock,
        7 => decalyUnlock,
        _ => vinylColorUnlock,
    };

    private SceneObject[] PanelOf(int category) => category switch
    {
        0 => colorPanel,
        1 => hoodPanel,
        2 => spoilerPanel,
        3 => sidePanel,
        4 => detailPanel,
        5 => wheelPanel,
        6 => lightsPanel,
        7 => decalyPanel,
        _ => vinylColorPanel,
    };

    private string WorkingCopy(int category) => category switch
    {
        0 => prCl,
        1 => prHd,
        2 => prSp,
        3 => prSd,
        4 => prDt,
        5 => prWh,
        6 => prLt,
        _ => prDe,
    };

    /// <summary>
    /// Category 7 takes the default branch, as would a number out of range; the callers here pass 0
    /// to 7.
    /// </summary>
    private void SetWorkingCopy(int category, string value)
    {
        switch (category)
        {
            case 0: prCl = value; break;
            case 1: prHd = value; break;
            case 2: prSp = value; break;
            case 3: prSd = value; break;
            case 4: prDt = value; break;
            case 5: prWh = value; break;
            case 6: prLt = value; break;
            default: prDe = value; break;
        }
    }
}
