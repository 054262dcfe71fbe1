using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Inventory;

/// <summary>
/// The store panel of the main menu: three category tabs (0 weapons, 1 apparel, 2 accessories), a
/// card per item, buying with Cash, equipping one item per category, previews on the menu's
/// preview character, and 50 Cash for a rewarded video. The card of item i is child i of its
/// category panel; the store drives its children 2 (equipped marker), 3 (purchase control) and
/// 4 (equip control). All state lives in the preference store; the records' <c>isEquiped</c> are
/// working copies read back on every tab choice, equip and purchase.
/// </summary>
public class Inventory : Behaviour
{
    /// <summary>The advertising service's placement of the store's video.</summary>
    public const int RewardedPlacement = 0;

    /// <summary>Cash paid for one rewarded video.</summary>
    public const float VideoReward = 50f;

    private const int EquippedMarker = 2;
    private const int PurchaseControl = 3;
    private const int EquipControl = 4;

    /// <summary>One item panel per category: 0 weapons, 1 apparel, 2 accessories.</summary>
    public GameObject[] Panels = [];

    /// <summary>The tab images, one per panel.</summary>
    public Image[] inventorySelectinButtons = [];

    public Sprite[] normalSprites = [];
    public Sprite[] selectedSprites = [];

    public Text? currentCash;
    public InventoryCategory inventoryCategory = new();

    /// <summary>The menu's background image and the two pictures it swaps between.</summary>
    public Image? bgImageContainer;
    public Sprite? backgroundImage;
    public Sprite? originalImage;

    protected override void OnEnabled()
    {
        selectInventoryItemType(0);
        getCash();
        if (bgImageContainer is not null)
        {
            bgImageContainer.Sprite = backgroundImage;
        }

        AdsMediation.ListenForReward(RewardedPlacement, GiveReward);
    }

    protected override void OnDisabled()
    {
        if (bgImageContainer is not null)
        {
            bgImageContainer.Sprite = originalImage;
        }

        AdsMediation.Sdk.RewardedVideoCompleted.RemoveListener(GiveReward);
    }

    /// <summary>Chooses tab <paramref name="val"/>, fills in the starting items, refreshes all three categories and plays the button sound.</summary>
    public void selectInventoryItemType(int val)
    {
        for (var i = 0; i < Panels.Length; i++)
        {
            Panels[i].SetActive(i == val);
            if (i < inventorySelectinButtons.Length)
            {
                var sprites = i == val ? selectedSprites : normalSprites;
                inventorySelectinButtons[i].Sprite = i < sprites.Length ? sprites[i] : null;
            }
        }

        var prefs = Runtime.Prefs;
        GiveStartingItem(InventoryKeys.StartingWeapon, InventoryKeys.WeaponEquipped);
        getWeaponEquipped();
        updateWeaponStatus();
        GiveStartingItem(InventoryKeys.StartingApperal, InventoryKeys.ApperalEquipped);
        getApperalEquipped();
        updateApperalStatus();
        GiveStartingItem(InventoryKeys.StartingAccessory, InventoryKeys.AccessoriesEquipped);
        getAccessoriesEquipped();
        UpdateAccessoriesStatus();
        SoundManager.Instance?.playButtonEffect();

        void GiveStartingItem(string name, string prefix)
        {
            // Only missing keys are filled: whatever an existing key holds stays.
            if (!prefs.HasKey(name))
            {
                prefs.SetInt(name, 1);
            }

            var first = InventoryKeys.Key(prefix, 0);
            if (!prefs.HasKey(first))
            {
                prefs.SetString(first, InventoryKeys.Equipped);
            }
        }
    }

    /// <summary>Shows the stored balance, as the game writes Cash everywhere ("1250", "99.5").</summary>
    public void getCash()
    {
        if (currentCash is not null)
        {
            currentCash.text = ProgressValues.Cash(Runtime.Prefs).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void showRewardedVideo() => AdsMediation.ShowRewardedVideo(RewardedPlacement);

    /// <summary>Pays one completed video once, however many listeners hear it.</summary>
    public void GiveReward()
    {
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        var prefs = Runtime.Prefs;
        prefs.SetFloat(ProgressKeys.Cash, ProgressValues.Cash(prefs) + VideoReward);
        getCash();
        PluginsInitialization.isRewarded = true;
    }

    public void buyWeapon(int weaponNo) => Buy(inventoryCategory.weapons, weaponNo, "weapon", setWeaponEquipped);

    public void buyApperal(int apperalNo) => Buy(inventoryCategory.apperals, apperalNo, "apparel", setApperalEquipped);

    public void buyAccessories(int accessoriesNo) => Buy(inventoryCategory.accessories, accessoriesNo, "accessory", setAccessoriesEquipped);

    public void setWeaponEquipped(int val)
    {
        WriteEquipped(InventoryKeys.WeaponEquipped, inventoryCategory.weapons.Length, val);
        getWeaponEquipped();
        updateWeaponStatus();
    }

    public void setApperalEquipped(int val)
    {
        WriteEquipped(InventoryKeys.ApperalEquipped, inventoryCategory.apperals.Length, val);
        getApperalEquipped();
        updateApperalStatus();
    }

    public void setAccessoriesEquipped(int val)
    {
        WriteEquipped(InventoryKeys.AccessoriesEquipped, inventoryCategory.accessories.Length, val);
        getAccessoriesEquipped();
        UpdateAccessoriesStatus();
    }

    /// <summary>Reads the weapons' equip keys and shows the equipped weapon's model on the preview character.</summary>
    public void getWeaponEquipped() => ReadEquipped(inventoryCategory.weapons, InventoryKeys.WeaponEquipped);

    /// <summary>Reads the apparel equip keys and dresses the preview body in every apparel that reads "Equipped" (the last one wins).</summary>
    public void getApperalEquipped()
    {
        var apperals = inventoryCategory.apperals;
        ReadEquipped(apperals, InventoryKeys.ApperalEquipped);
        foreach (var apperal in apperals)
        {
            if (apperal.isEquiped)
            {
                apperal.Wear();
            }
        }
    }

    public void getAccessoriesEquipped() => ReadEquipped(inventoryCategory.accessories, InventoryKeys.AccessoriesEquipped);

    public void updateWeaponStatus() => UpdateCards(0, inventoryCategory.weapons);

    public void updateApperalStatus() => UpdateCards(1, inventoryCategory.apperals);

    public void UpdateAccessoriesStatus() => UpdateCards(2, inventoryCategory.accessories);

    /// <summary>Shows weapon <paramref name="val"/>'s model alone, without buying or equipping it.</summary>
    public void showSelectedWeapon(int val) => ShowModelOnly(inventoryCategory.weapons, val);

    /// <summary>Puts apparel <paramref name="val"/> on the preview body, without buying or equipping it.</summary>
    public void showSelectedApperal(int val)
    {
        if (ItemAt(inventoryCategory.apperals, val, "apparel") is { } apperal)
        {
            apperal.Wear();
        }
    }

    public void showSelectedAccessories(int val) => ShowModelOnly(inventoryCategory.accessories, val);

    /// <summary>
    /// Buys item <paramref name="index"/> when the balance is at least its price, then equips it. Too
    /// little Cash changes nothing at all.
    /// </summary>
    private void Buy(InventoryItem[] items, int index, string category, Action<int> equip)
    {
        if (ItemAt(items, index, category) is not { } item)
        {
            return;
        }

        var prefs = Runtime.Prefs;
        var cash = ProgressValues.Cash(prefs);
        float price = item.Price;
        if (cash < price)
        {
            return;
        }

        prefs.SetFloat(ProgressKeys.Cash, cash - price);
        item.Owned = true;
        equip(index);
        getCash();
    }

    /// <summary>Item <paramref name="index"/>, or null with a log line when the catalogue has no such item.</summary>
    private static T? ItemAt<T>(T[] items, int index, string category)
        where T : class
    {
        if (index >= 0 && index < items.Length)
        {
            return items[index];
        }

        Debug.Log($"Store: there is no {category} {index.ToString(CultureInfo.InvariantCulture)} (the catalogue has {items.Length.ToString(CultureInfo.InvariantCulture)})");
        return null;
    }

    private void WriteEquipped(string prefix, int count, int val)
    {
        var prefs = Runtime.Prefs;
        for (var i = 0; i < count; i++)
        {
            prefs.SetString(InventoryKeys.Key(prefix, i), i == val ? InventoryKeys.Equipped : InventoryKeys.UnEquipped);
        }
    }

    private static void ReadEquipped(InventoryItem[] items, string prefix)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            item.isEquiped = InventoryKeys.IsEquipped(prefix, i);
            item.Model?.SetActive(item.isEquiped);
        }
    }

    private static void ShowModelOnly(InventoryItem[] items, int val)
    {
        for (var i = 0; i < items.Length; i++)
        {
            items[i].Model?.SetActive(i == val);
        }
    }

    /// <summary>Owned: the marker or the equip control; locked: the purchase control alone.</summary>
    private void UpdateCards(int panel, InventoryItem[] items)
    {
        if (panel >= Panels.Length)
        {
            return;
        }

        var cards = Panels[panel];
        for (var i = 0; i < items.Length && i < cards.ChildCount; i++)
        {
            var card = cards.GetChild(i);
            if (card.ChildCount <= EquipControl)
            {
                continue;
            }

            var item = items[i];
            var owned = item.Owned;
            card.GetChild(EquippedMarker).SetActive(owned && item.isEquiped);
            card.GetChild(PurchaseControl).SetActive(!owned);
            card.GetChild(EquipControl).SetActive(owned && !item.isEquiped);
        }
    }
}
