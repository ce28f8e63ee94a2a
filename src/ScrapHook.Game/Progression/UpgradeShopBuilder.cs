/*
 * Assembles the level's upgrade shop from code, with no prefab or image file behind it. Build
 * makes the panel and an inactive manager, then for each kind takes a row from UpgradeShopTables,
 * has BuildCard make its widgets, wires the buy button and appends the row. Only then is the
 * manager switched on. The value and price labels are left blank here and reach the manager
 * through each row's uiProperties. The sprites are static and drawn on first use, so repeated
 * builds share them while every other object is new.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Progression;

/// <summary>
/// Puts the upgrade shop into a level scene: the manager with its three tables and a row of three cards (title,
/// value now, value after buying, price button) on the start screen, each button bound to its buy operation.
/// </summary>
public static class UpgradeShopBuilder
{
    public static readonly Vector2 CardSize = new(240f, 190f);
    /// <summary>
    /// Centre to centre, so 240-wide cards stand 20 apart.
    /// </summary>
    public const float CardSpacing = 260f;

    private static readonly Color TitleColor = Color.White;
    private static readonly Color FromColor = new(0.85f, 0.88f, 0.92f);
    private static readonly Color ToColor = new(0.55f, 1f, 0.45f);
    private static readonly Color ButtonColor = new(1f, 0.72f, 0.1f);
    private static readonly Color ButtonShadeColor = new(0.9f, 0.5f, 0.05f);
    private static readonly Color ButtonTextColor = new(0.18f, 0.1f, 0f);

    /// <summary>
    /// Builds the manager at the scene root and the cards along the bottom of <paramref name="screen"/> (a canvas
    /// or a panel inside one).
    /// </summary>
    public static UpgradeManager Build(Engine engine, Transform screen, Car? playerCar)
    {
        var panel = RectTransform.Create("UpgradeShop", screen);
        // Three spacings make 780: the outer cards reach 380 from the centre, leaving 10 at either
        // end.
        panel.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(CardSpacing * 3f, CardSize.Y), new Vector2(0f, 40f));

        var managerObject = new SceneObject(engine, "UpgradeManager");
        // Kept inactive until the car, the sprites and all rows are set, so whatever runs on
        // activation finds complete tables.
        managerObject.SetActive(false);
        var shop = managerObject.AddComponent<UpgradeManager>();
        shop.playerCar = playerCar;
        shop.bgOn = CardOn.Value;
        shop.bgOff = CardOff.Value;

        var buyButton = BuyButton.Value;
        var types = UpgradeShopTables.Kinds;
        for (var i = 0; i < types.Length; i++)
        {
            var type = types[i];
            var row = UpgradeShopTables.CreateRow(type);
            // Centres the row on the panel: for three kinds i - 1 gives -260, 0 and 260, in the
            // order of Kinds.
            var x = (i - ((types.Length - 1) * 0.5f)) * CardSpacing;
            row.uiProperties = BuildCard(panel.Transform, type, x, shop.bgOff, buyButton);
            row.uiProperties.button?.OnClick.AddListener(BuyOperation(shop, type));
            shop.upgradeProperties.Add(row);
        }

        managerObject.SetActive(true);
        return shop;
    }

    /// <summary>
    /// The default arm serves AttackRange and would also catch any kind added later, as do the
    /// defaults in CreateRow and TitleKey; a new kind needs its own arm in all three.
    /// </summary>
    private static Action BuyOperation(UpgradeManager shop, UpgradeTypes type) => type switch
    {
        UpgradeTypes.Accuracy => shop.UpgradeAccuracy,
        UpgradeTypes.Health => shop.UpgradeHealth,
        _ => shop.UpgradeAttackRange,
    };

    private static UIProperties BuildCard(Transform panel, UpgradeTypes type, float x, Sprite? idle, Sprite buyButton)
    {
        var card = RectTransform.Create(type + "Card", panel);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), CardSize, new Vector2(x, 0f));
        var bg = card.SceneObject.AddComponent<Image>();
        bg.Sprite = idle;
        bg.RaycastTarget = false;

        var title = Label(card.Transform, "Title", "", 30f, TitleColor, new Vector2(0f, 62f), new Vector2(220f, 44f));
        var titleSetter = title.SceneObject.AddComponent<LanguageSetterText>();
        titleSetter.upperCase = true;
        titleSetter.SetKey(UpgradeShopTables.TitleKey(type));
        // The arrow is fixed decoration, so its label is not handed back in UIProperties.
        Label(card.Transform, "Arrow", ">", 30f, FromColor, new Vector2(0f, 12f), new Vector2(40f, 44f));
        var from = Label(card.Transform, "FromText", "", 34f, FromColor, new Vector2(-58f, 12f), new Vector2(100f, 44f));
        var to = Label(card.Transform, "ToText", "", 34f, ToColor, new Vector2(58f, 12f), new Vector2(100f, 44f));

        var buttonRect = RectTransform.Create("BuyButton", card.Transform);
        // Spans 29 to 83 below the card's centre, clear of the value labels, which end at 10
        // below, and 12 above the card's lower edge.
        buttonRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(190f, 54f), new Vector2(0f, -56f));
        // The colour is in the picture: the active setter tints the image white or half see-through.
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = buyButton;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // White leaves the picture's colours as they are, so the button's disabled state adds no
        // dimming to the setter's.
        button.DisabledColor = Color.White;
        var price = Label(buttonRect.Transform, "PriceText", "", 32f, ButtonTextColor, Vector2.Zero, new Vector2(190f, 54f));
        price.OutlineWidth = 0f;
        var setter = buttonRect.SceneObject.AddComponent<ActiveSetter>(s =>
        {
            s.text = price;
            s.defaultColor = ButtonTextColor;
        });

        return new UIProperties { button = button, priceText = price, fromText = from, toText = to, bg = bg, activeSetter = setter };
    }

    private static Text Label(Transform parent, string name, string content, float size, Color color, Vector2 position, Vector2 box)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), box, position);
        var label = rect.SceneObject.AddComponent<Text>();
        label.Content = content;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.RichText = false;
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        label.BestFit = true;
        // Half the asked size, so 34 may shrink to 17; the floor of 12 matters only for sizes
        // under 24.
        label.MinFontSize = MathF.Max(12f, size * 0.5f);
        return label;
    }

    // The card pictures, made once per process and shared by every load of the shop.
    private static readonly Lazy<Sprite> CardOn =
        new(() => CardSprite("ShopCardOn", new Color(0.2f, 0.62f, 0.3f), new Color(0.1f, 0.36f, 0.17f)));
    private static readonly Lazy<Sprite> CardOff =
        new(() => CardSprite("ShopCardOff", new Color(0.36f, 0.38f, 0.42f), new Color(0.2f, 0.21f, 0.24f)));
    private static readonly Lazy<Sprite> BuyButton = new(() => CardSprite("BuyButton", ButtonColor, ButtonShadeColor));

    // A card picture: a vertical gradient with rounded, soft-edged corners.
    private static Sprite CardSprite(string name, Color top, Color bottom)
    {
        const int Size = 64;
        const float Radius = 14f;
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            // Dividing by 63 rather than 64 lets the last row reach the full top colour, as row 0
            // has the full bottom one.
            var shade = Color.Lerp(bottom, top, y / (Size - 1f));
            for (var x = 0; x < Size; x++)
            {
                // How far the pixel's centre lies outside the inner band from 14 to 50: 13.5 at x
                // = 0, 0 from x = 14 to 49, and 13.5 again at x = 63.
                var dx = MathF.Max(0f, MathF.Max(Radius - x - 0.5f, x + 0.5f - (Size - Radius)));
                var dy = MathF.Max(0f, MathF.Max(Radius - y - 0.5f, y + 0.5f - (Size - Radius)));
                // Signed distance to the rounded edge, negative inside. At (0, 0) it is about 5.1,
                // so alpha is 0; at (3, 4) about 0.16, so alpha is about 0.34 * 0.92; midway along
                // a side it is -0.5, which gives the full 0.92.
                var outside = MathF.Sqrt((dx * dx) + (dy * dy)) - Radius;
                var alpha = Math.Clamp(0.5f - outside, 0f, 1f) * 0.92f;
                pixels[(y * Size) + x] = new Color(shade.r, shade.g, shade.b, alpha);
            }
        }

        var texture = Texture.FromPixels(name, Size, Size, pixels);
        texture.MakeReadOnly();
        return new Sprite(texture);
    }
}
