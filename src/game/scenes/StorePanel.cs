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
/// 2 equipped marker, 3 purchase control with the price (dimmed while the Cash falls short of it),
/// 4 equip control, 5 the "Trying on" mark. Each tab's grid fills the same area with its own
/// items: three a row, as many rows as they need, the cards as tall as the rows leave room for.
/// </summary>
internal static class StorePanel
{
    public static readonly string[] TabNames = ["Weapons", "Apparel", "Accessories"];

    /// <summary>Command-name stems of each category's cards: "BuyWeapon3", "EquipApparel1", "PreviewAccessory4".</summary>
    private static readonly string[] CardStems = ["Weapon", "Apparel", "Accessory"];

    private const float CardWidth = 300f;
    private const float CardHeight = 236f;
    private const float RowGap = 14f;
    private const int Columns = 3;

    /// <summary>The height the cards of a tab share: two rows of the shortest cards.</summary>
    private const float GridHeight = (2 * CardHeight) + RowGap;

    /// <summary>Room a card keeps under its picture for the name and the control.</summary>
    private const float BelowPicture = 118f;
    private const float PictureWidth = 280f;
    private static readonly Color PictureBackdrop = Color.FromHex("#5A6D80");

    /// <summary>
    /// Fills the inventory panel and attaches the store to it. <paramref name="background"/> is the
    /// menu's background image, whose picture the store swaps while it is open; <paramref name="cash"/>
    /// is the menu's Cash text, which the store keeps up to date too, so the balance shows once.
    /// </summary>
    public static Inventory.Inventory Build(GameObject panel, Image background, HumanoidRig preview, Text cash)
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
        var area = panel.Group("StoreItems", Anchor.Top.At(0, 206), new Vector2(950, GridHeight));
        var categories = new GameObject[TabNames.Length];
        for (var c = 0; c < TabNames.Length; c++)
        {
            categories[c] = area.Group(TabNames[c] + "Items", Anchor.Stretch, Vector2.Zero);
            normal[c] = Sprite.Rounded("TabNormal" + c, 18f, Palette.UiTitleBar);
            selected[c] = Sprite.Rounded("TabSelected" + c, 18f, Palette.UiButton);
        }

        var store = panel.AddBehaviour<Inventory.Inventory>(s =>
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
            Card(categories[0], new CardPlace(0, i, weapons.Length), look, weapons[i], store.buyWeapon, store.setWeaponEquipped, store.showSelectedWeapon);
        }

        var apperals = catalogue.apperals;
        for (var i = 0; i < apperals.Length; i++)
        {
            var (name, price, color) = StoreCatalogue.Apperals[i];
            var look = new StoreItem(name, price, [], [], SpriteIcons.Person, color);
            Card(categories[1], new CardPlace(1, i, apperals.Length), look, apperals[i], store.buyApperal, store.setApperalEquipped, store.showSelectedApperal);
        }

        var accessories = catalogue.accessories;
        for (var i = 0; i < accessories.Length; i++)
        {
            Card(categories[2], new CardPlace(2, i, accessories.Length), StoreCatalogue.Accessories[i], accessories[i], store.buyAccessories, store.setAccessoriesEquipped, store.showSelectedAccessories);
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

    /// <summary>Where a card stands: its tab <see cref="C"/>, its item index and how many cards its tab holds.</summary>
    private readonly record struct CardPlace(int C, int Index, int Count)
    {
        public int Rows => Math.Max(1, (Count + Columns - 1) / Columns);

        public float Height => (GridHeight - ((Rows - 1) * RowGap)) / Rows;
    }

    private static void Card(GameObject category, CardPlace place, StoreItem look, InventoryItem item, Action<int> buy, Action<int> equip, Action<int> preview)
    {
        var i = place.Index;
        var stem = CardStems[place.C] + i.ToString(CultureInfo.InvariantCulture);
        var height = place.Height;
        var x = ((i % Columns) - 1) * (CardWidth + 16f);
        var y = (i / Columns) * (height + RowGap);
        var card = category.Panel("Card" + stem, Anchor.Top.At(x, y), new Vector2(CardWidth, height), Palette.UiPanelLight, cornerRadius: 18f);

        // 0: the picture; a tap tries the item on.
        var pictureSize = new Vector2(PictureWidth, height - BelowPicture);
        var picture = card.Button("Preview" + stem, string.Empty, Anchor.Top.At(0, 8), pictureSize, command: "Preview" + stem, onClick: () => preview(i), color: PictureBackdrop);
        Picture(picture.GameObject, look, pictureSize);

        // 1: the name.
        card.Label("Name" + stem, look.Name == "None1" ? "None" : look.Name, Anchor.Top.At(0, height - 106), new Vector2(CardWidth - 20, 38), 30f, TextAlign.Center, Palette.UiText, bold: true);

        // 2: equipped marker.
        var marker = card.Panel("Equipped" + stem, Anchor.Bottom.At(0, -10), new Vector2(CardWidth - 40, 52), Palette.UiGood.WithAlpha(0.25f), cornerRadius: 16f);
        marker.Image("EquippedIcon" + stem, Anchor.Left.At(16, 0), new Vector2(40, 40), Palette.UiGood, Sprite.FromIcon(SpriteIcons.Check));
        marker.Label("EquippedText" + stem, "Equipped", Anchor.Stretch.At(24, 0), new Vector2(-60, 0), 30f, TextAlign.Center, Palette.UiGood, bold: true);

        // 3: purchase control, showing the price, dimmed while the Cash falls short.
        var buyButton = card.Button("Buy" + stem, look.Price.ToString(CultureInfo.InvariantCulture), Anchor.Bottom.At(0, -10), new Vector2(CardWidth - 40, 52), command: "Buy" + stem, onClick: () => buy(i), color: Palette.UiAccent.WithAlpha(0.9f), fontSize: 32f, icon: Sprite.FromIcon(SpriteIcons.Coin));
        buyButton.GameObject.AddBehaviour<PriceTag>(t =>
        {
            t.price = look.Price;
            t.background = buyButton.GameObject.GetBehaviour<Image>();
            t.label = buyButton.Label;
            t.icon = buyButton.GameObject.FindChild("Buy" + stem + "Icon")?.GetBehaviour<Image>();
        });

        // 4: equip control.
        card.Button("Equip" + stem, "Equip", Anchor.Bottom.At(0, -10), new Vector2(CardWidth - 40, 52), command: "Equip" + stem, onClick: () => equip(i), fontSize: 32f);

        // 5: the mark of an item tried on, a ring round the card and a tag in the picture's corner,
        // clear of the drawing; it lets taps through to the picture under it.
        var ring = card.Image("TryingOn" + stem, Anchor.Stretch, Vector2.Zero, Palette.UiAccent.WithAlpha(0.08f), cornerRadius: 18f);
        ring.OutlineWidth = 4f;
        ring.OutlineColor = Palette.UiAccent;
        ring.RaycastTarget = false;
        var trying = ring.GameObject;
        var tag = trying.Panel("TryingOnTag" + stem, Anchor.TopRight.At(-14, 12), new Vector2(128, 34), Palette.UiAccent, cornerRadius: 10f);
        tag.GetBehaviour<Image>()!.RaycastTarget = false;
        tag.Label("TryingOnText" + stem, "Trying on", Anchor.Stretch, Vector2.Zero, 22f, TextAlign.Center, Palette.UiPanel, bold: true);
        trying.SetActive(false);
        card.AddBehaviour<TryOnMarker>(m =>
        {
            m.item = item;
            m.marker = trying;
        });
    }

    private static void Picture(GameObject frame, StoreItem look, Vector2 size)
    {
        if (look.Icon is not null)
        {
            // The icon grows with a taller picture, keeping its margin.
            var side = Math.Min(size.X, size.Y) - 18f;
            frame.Image("Icon", Anchor.Center, new Vector2(side, side), look.IconColor ?? Palette.UiText, Sprite.FromIcon(look.Icon));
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
