using System.Globalization;
using System.Numerics;
using SilentMission.Game.Inventory;
using SilentMission.Game.Ui;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The main menu's store: three tabs, a grid of item cards per category, the balance, the video
/// for 50 Cash, the backdrop shade it swaps in, and the preview character on the plinth that
/// wears what is equipped or previewed. Card children: 0 picture (tap to preview), 1 name,
/// 2 equipped marker, 3 purchase control with the price, 4 equip control.
/// </summary>
internal static class StorePanel
{
    public static readonly string[] TabNames = ["Weapons", "Apparel", "Accessories"];

    /// <summary>Command-name stems of each category's cards: "BuyWeapon3", "EquipApparel1", "PreviewAccessory4".</summary>
    private static readonly string[] CardStems = ["Weapon", "Apparel", "Accessory"];

    private const float CardWidth = 300f;
    private const float CardHeight = 236f;
    private static readonly Vector2 PictureSize = new(280f, 118f);
    private static readonly Color PictureBackdrop = Color.FromHex("#5A6D80");

    /// <summary>
    /// Fills the inventory panel and attaches the store to it. <paramref name="background"/> is the
    /// menu's background image, whose picture the store swaps while it is open.
    /// </summary>
    public static Inventory.Inventory Build(GameObject panel, Image background, HumanoidRig preview)
    {
        var catalogue = Catalogue(preview);

        // The figure holds its right hand ready, so the weapon in it shows.
        preview.Animator?.SetBool(HumanoidRig.ArmedParameter, true);

        // A drag while the store is open turns the figure on the plinth.
        panel.AddBehaviour<UserInput>(u =>
        {
            u.targetObj = preview.GameObject.Parent!.Transform;
            u.XAxis = true;
            u.IsMouse = true;
        });

        var tabs = new Image[TabNames.Length];
        var normal = new Sprite[TabNames.Length];
        var selected = new Sprite[TabNames.Length];
        var area = panel.Group("StoreItems", Anchor.Top.At(0, 206), new Vector2(950, 2 * CardHeight + 14));
        var categories = new GameObject[TabNames.Length];
        for (var c = 0; c < TabNames.Length; c++)
        {
            categories[c] = area.Group(TabNames[c] + "Items", Anchor.Stretch, Vector2.Zero);
            normal[c] = Sprite.Rounded("TabNormal" + c, 18f, Palette.UiTitleBar);
            selected[c] = Sprite.Rounded("TabSelected" + c, 18f, Palette.UiButton);
        }

        Inventory.Inventory? store = null;
        var cash = Balance(panel);
        store = panel.AddBehaviour<Inventory.Inventory>(s =>
        {
            s.Panels = categories;
            s.inventorySelectinButtons = tabs;
            s.normalSprites = normal;
            s.selectedSprites = selected;
            s.currentCash = cash;
            s.inventoryCategory = catalogue;
            s.bgImageContainer = background;
            s.backgroundImage = Shade();
            s.originalImage = background.Sprite;
        });

        for (var c = 0; c < TabNames.Length; c++)
        {
            var tab = c;
            var button = panel.Button(TabNames[c] + "Tab", TabNames[c], Anchor.Top.At((c - 1) * 310f, 110), new Vector2(296, 80), command: TabNames[c] + "Tab", onClick: () => store.selectInventoryItemType(tab), color: Color.White);
            button.GameObject.GetBehaviour<Image>()!.Sprite = normal[c];
            tabs[c] = button.GameObject.GetBehaviour<Image>()!;
        }

        var weapons = catalogue.weapons;
        for (var i = 0; i < weapons.Length; i++)
        {
            var look = StoreCatalogue.Weapons[i].Item;
            Card(categories[0], 0, i, look, store.buyWeapon, store.setWeaponEquipped, store.showSelectedWeapon);
        }

        for (var i = 0; i < catalogue.apperals.Length; i++)
        {
            var (name, price, color) = StoreCatalogue.Apperals[i];
            var look = new StoreItem(name, price, [], [], SpriteIcons.Person, color);
            Card(categories[1], 1, i, look, store.buyApperal, store.setApperalEquipped, store.showSelectedApperal);
        }

        for (var i = 0; i < catalogue.accessories.Length; i++)
        {
            Card(categories[2], 2, i, StoreCatalogue.Accessories[i], store.buyAccessories, store.setAccessoriesEquipped, store.showSelectedAccessories);
        }

        panel.Button("StoreVideo", "+50 Cash", Anchor.BottomRight.At(-40, -40), new Vector2(360, 90), command: "StoreVideo", onClick: store.showRewardedVideo, color: Palette.UiGood, icon: Sprite.FromIcon(SpriteIcons.Video));
        return store;
    }

    /// <summary>
    /// A pulsing ring around the Inventory button, with its animation controller switched off; the
    /// <see cref="InventoryButtonAnimation"/> on the button switches it on once the player is far enough.
    /// </summary>
    public static void AttentionRing(Button button)
    {
        var o = button.GameObject;
        var ring = o.Image("InventoryAttention", Anchor.Stretch, new Vector2(16, 16), Palette.UiAccent.WithAlpha(0f), cornerRadius: 24f);
        ring.OutlineWidth = 5f;
        ring.OutlineColor = Palette.UiAccent.WithAlpha(0f);
        ring.GameObject.Transform.SetSiblingIndex(0);
        var animator = o.AddBehaviour<AnimationController>(a => a.AddState("Attention", 1.2f, loop: true, apply: (_, t) =>
        {
            var glow = 0.5f - (0.5f * MathF.Cos(t * 2f * MathF.PI));
            ring.Color = Palette.UiAccent.WithAlpha(0.35f * glow);
            ring.OutlineColor = Palette.UiAccent.WithAlpha(glow);
        }));
        animator.Enabled = false;
        o.AddBehaviour<InventoryButtonAnimation>();
    }

    /// <summary>The balance beside the Back button: a coin and the store's Cash text.</summary>
    private static Text Balance(GameObject panel)
    {
        var box = panel.Panel("StoreBalance", Anchor.BottomLeft.At(320, -40), new Vector2(260, 90), Palette.UiPanelLight, cornerRadius: 45f);
        box.Image("StoreCoin", Anchor.Left.At(20, 0), new Vector2(56, 56), Palette.Accent, Sprite.FromIcon(SpriteIcons.Coin));
        return box.Label("currentCash", "0", Anchor.Stretch.At(34, 0), new Vector2(-100, 0), 44f, TextAlign.Center, Palette.UiText, bold: true);
    }

    private static void Card(GameObject category, int c, int i, StoreItem look, Action<int> buy, Action<int> equip, Action<int> preview)
    {
        var stem = CardStems[c] + i.ToString(CultureInfo.InvariantCulture);
        var x = ((i % 3) - 1) * (CardWidth + 16f);
        var y = (i / 3) * (CardHeight + 14f);
        var card = category.Panel("Card" + stem, Anchor.Top.At(x, y), new Vector2(CardWidth, CardHeight), Palette.UiPanelLight, cornerRadius: 18f);

        // 0: the picture; a tap tries the item on.
        var picture = card.Button("Preview" + stem, string.Empty, Anchor.Top.At(0, 8), PictureSize, command: "Preview" + stem, onClick: () => preview(i), color: PictureBackdrop);
        Picture(picture.GameObject, look);

        // 1: the name.
        card.Label("Name" + stem, look.Name == "None1" ? "None" : look.Name, Anchor.Top.At(0, 130), new Vector2(CardWidth - 20, 38), 30f, TextAlign.Center, Palette.UiText, bold: true);

        // 2: equipped marker.
        var marker = card.Panel("Equipped" + stem, Anchor.Bottom.At(0, -10), new Vector2(CardWidth - 40, 52), Palette.UiGood.WithAlpha(0.25f), cornerRadius: 16f);
        marker.Image("EquippedIcon" + stem, Anchor.Left.At(16, 0), new Vector2(40, 40), Palette.UiGood, Sprite.FromIcon(SpriteIcons.Check));
        marker.Label("EquippedText" + stem, "Equipped", Anchor.Stretch.At(24, 0), new Vector2(-60, 0), 30f, TextAlign.Center, Palette.UiGood, bold: true);

        // 3: purchase control, showing the price.
        card.Button("Buy" + stem, look.Price.ToString(CultureInfo.InvariantCulture), Anchor.Bottom.At(0, -10), new Vector2(CardWidth - 40, 52), command: "Buy" + stem, onClick: () => buy(i), color: Palette.UiAccent.WithAlpha(0.9f), fontSize: 32f, icon: Sprite.FromIcon(SpriteIcons.Coin));

        // 4: equip control.
        card.Button("Equip" + stem, "Equip", Anchor.Bottom.At(0, -10), new Vector2(CardWidth - 40, 52), command: "Equip" + stem, onClick: () => equip(i), fontSize: 32f);
    }

    private static void Picture(GameObject frame, StoreItem look)
    {
        if (look.Icon is not null)
        {
            frame.Image("Icon", Anchor.Center, new Vector2(100, 100), look.IconColor ?? Palette.UiText, Sprite.FromIcon(look.Icon));
        }

        var n = 0;
        foreach (var part in look.Picture)
        {
            var image = frame.Image("Part" + (n++).ToString(CultureInfo.InvariantCulture), Anchor.Center.At(part.X, part.Y), new Vector2(part.Width, part.Height), part.Color, cornerRadius: part.Round ? Math.Min(part.Width, part.Height) / 2f : 3f);
            image.RaycastTarget = false;
        }
    }

    /// <summary>A shade over the left of the screen while the store is open, so its cards read over the garage.</summary>
    private static Sprite Shade()
    {
        const int width = 64;
        const int height = 2;
        var pixels = new byte[width * height * 4];
        for (var x = 0; x < width; x++)
        {
            var alpha = x < width / 2 ? 200 : (int)(200 * (1f - ((x - (width / 2)) / (width / 2f))));
            for (var y = 0; y < height; y++)
            {
                var p = ((y * width) + x) * 4;
                pixels[p] = 8;
                pixels[p + 1] = 12;
                pixels[p + 2] = 18;
                pixels[p + 3] = (byte)alpha;
            }
        }

        return Sprite.FromPixels("StoreShade", width, height, pixels);
    }

    /// <summary>The catalogue records, with their models on the preview character's hand and head.</summary>
    private static InventoryCategory Catalogue(HumanoidRig preview)
    {
        var materials = StoreCatalogue.ApperalMaterials();
        var hand = new GameObject(preview.Runtime, "PreviewWeapons", preview.Slot(RigSlot.RightHand).GameObject);
        var head = new GameObject(preview.Runtime, "PreviewAccessories", preview.Slot(RigSlot.Head).GameObject);

        // Out of the store too, the figure on the plinth wears what is equipped.
        preview.GameObject.Parent!.AddBehaviour<ApplyAccessories>(a =>
        {
            a.apperalMats = materials;
            a.skRenderer = preview;
            a.weaponContainer = hand;
            a.accessoriesContainer = head;
        });
        return new InventoryCategory
        {
            weapons = StoreCatalogue.Weapons.Select((w, i) => new Weapons
            {
                Name = w.Item.Name,
                weaponNo = i,
                weaponPrice = w.Item.Price,
                objt = StoreCatalogue.Model(hand, w.Item),
            }).ToArray(),
            apperals = StoreCatalogue.Apperals.Select((a, i) => new Apperal
            {
                Name = a.Name,
                apperalNo = i,
                apperalPrice = a.Price,
                apperalMaterial = materials[i],
                meshRenderer = preview,
            }).ToArray(),
            accessories = StoreCatalogue.Accessories.Select((a, i) => new Accessories
            {
                Name = a.Name,
                accessoriesNo = i,
                accessoriesPrice = a.Price,
                objt = StoreCatalogue.Model(head, a),
            }).ToArray(),
        };
    }
}
