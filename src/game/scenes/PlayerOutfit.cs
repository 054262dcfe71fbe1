using SilentMission.Game.Inventory;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The player's outfit in the gameplay scene: every weapon model of the store's catalogue on the
/// right hand and every accessory model on the head, in catalogue order, and the
/// <see cref="ApplyAccessories"/> that shows the equipped ones and dresses the body. Every weapon but
/// the fist carries a <see cref="MeleeWeapon"/> with what it adds to a blow.
/// </summary>
internal static class PlayerOutfit
{
    public static ApplyAccessories Build(GameObject player, HumanoidRig rig)
    {
        var weapons = new GameObject(player.Runtime, "WeaponContainer", rig.Slot(RigSlot.RightHand).GameObject);
        foreach (var weapon in StoreCatalogue.Weapons)
        {
            var model = StoreCatalogue.Model(weapons, weapon.Item);
            if (weapon.Damage > 0f || weapon.Reach > 0f)
            {
                model.AddBehaviour<MeleeWeapon>(w =>
                {
                    w.Damage = weapon.Damage;
                    w.Reach = weapon.Reach;
                });
            }
        }

        var accessories = new GameObject(player.Runtime, "AccessoriesContainer", rig.Slot(RigSlot.Head).GameObject);
        foreach (var accessory in StoreCatalogue.Accessories)
        {
            StoreCatalogue.Model(accessories, accessory);
        }

        return player.AddBehaviour<ApplyAccessories>(a =>
        {
            a.apperalMats = StoreCatalogue.ApperalMaterials();
            a.skRenderer = rig;
            a.weaponContainer = weapons;
            a.meleeManager = player.GetBehaviour<MeleeManager>();
            a.accessoriesContainer = accessories;
        });
    }
}
