using System.Globalization;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Inventory;

/// <summary>
/// Dresses the player character from the store's equip keys each time it is enabled: the equipped
/// apparel's material on the body (apparel 0 to 2 only; the last one that reads "Equipped" wins),
/// the equipped accessories' models, and one second later the equipped weapon's model, which also
/// becomes the melee manager's right-hand weapon. Child i of
/// each container is the model of item i of the store's catalogue.
/// </summary>
public class ApplyAccessories : Behaviour
{
    /// <summary>The outfit material of apparel 0, 1 and 2.</summary>
    public Material[] apperalMats = [];

    /// <summary>The player character's body (its rig).</summary>
    public HumanoidRig? skRenderer;

    /// <summary>Parent of the weapon models: child i is weapon i.</summary>
    public GameObject? weaponContainer;

    /// <summary>Receives the equipped weapon's melee weapon as its right-hand weapon.</summary>
    public MeleeManager? meleeManager;

    /// <summary>Parent of the accessory models: child i is accessory i.</summary>
    public GameObject? accessoriesContainer;

    /// <summary>The apparel indexes examined, whatever the catalogue holds.</summary>
    private const int ApperalCount = 3;

    protected override void OnEnabled()
    {
        applyApperal();
        applyAccessories();
        StartRoutine(Wait());
    }

    public void applyApperal()
    {
        for (var i = 0; i < ApperalCount; i++)
        {
            if (!InventoryKeys.IsEquipped(InventoryKeys.ApperalEquipped, i))
            {
                continue;
            }

            if (skRenderer is not null && i < apperalMats.Length)
            {
                Outfit.Wear(skRenderer, apperalMats[i]);
                Debug.Log("Outfit: apparel " + Index(i) + " (" + apperalMats[i].Name + ")");
            }
        }
    }

    public void applyAccessories() => ShowEquipped(accessoriesContainer, InventoryKeys.AccessoriesEquipped, "accessory");

    /// <summary>Shows the equipped weapon's model and hands its melee weapon (none for a bare fist) to the melee manager.</summary>
    public void activeWeapon()
    {
        ShowEquipped(weaponContainer, InventoryKeys.WeaponEquipped, "weapon", model =>
        {
            if (meleeManager is not null)
            {
                meleeManager.RightHandWeapon = model.GetBehaviour<MeleeWeapon>();
            }
        });
    }

    public IEnumerator<Wait> Wait()
    {
        yield return Platform.Engine.Wait.Seconds(1f);
        activeWeapon();
    }

    /// <summary>Activates child i of <paramref name="container"/> exactly when item i reads "Equipped".</summary>
    private static void ShowEquipped(GameObject? container, string prefix, string what, Action<GameObject>? equipped = null)
    {
        if (container is null)
        {
            return;
        }

        for (var i = 0; i < container.ChildCount; i++)
        {
            var isEquipped = InventoryKeys.IsEquipped(prefix, i);
            var model = container.GetChild(i);
            model.SetActive(isEquipped);
            if (isEquipped)
            {
                Debug.Log("Outfit: " + what + " " + Index(i) + " (" + model.Name + ")");
                equipped?.Invoke(model);
            }
        }
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
