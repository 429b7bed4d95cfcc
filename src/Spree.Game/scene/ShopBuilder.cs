using System.Globalization;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds the gift shops and cash pickups along a track.</summary>
public static class ShopBuilder
{
    /// <summary>
    /// A shop's trigger spans about one lane, so a runner buys what it runs into and little else.
    /// It is thin along the track: contacts use world-aligned bounds, and a deep box on a
    /// diagonal stretch would reach into the neighbouring lanes.
    /// </summary>
    public static readonly Vector3 ShopVolume = new(1.6f, 2.4f, 0.25f);

    public static readonly Vector3 CashVolume = new(0.8f, 1.8f, 0.25f);

    private static readonly Rgba Wood = Rgba.FromBytes(214, 160, 100);
    private static readonly Rgba Counter = Rgba.FromBytes(255, 240, 215);
    private static readonly Rgba BillGreen = Rgba.FromBytes(70, 175, 85);
    private static readonly Rgba BillDark = Rgba.FromBytes(30, 120, 50);

    private static readonly Material[] Awnings =
    [
        Awning("AwningRed", Rgba.FromBytes(235, 80, 90)),
        Awning("AwningBlue", Rgba.FromBytes(80, 150, 240)),
        Awning("AwningGreen", Rgba.FromBytes(70, 185, 110)),
        Awning("AwningPurple", Rgba.FromBytes(160, 100, 230)),
        Awning("AwningOrange", Rgba.FromBytes(250, 150, 50)),
    ];

    /// <summary>The price tag of a shop whose file price is <paramref name="price"/> (the shop charges 40 times that).</summary>
    public static string PriceTag(int price) => "$" + (price * 40L).ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A little stall across one lane: counter, posts, a striped awning, the gift and its price.</summary>
    public static SceneObject BuildShop(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        SceneObject shop = e.CreateObject("Shop " + ctx.Index, ctx.Parent.Node);
        shop.Node.Position = ctx.Position;
        shop.Node.Rotation = ctx.Rotation;
        shop.AddComponent(new BoxCollider { IsTrigger = true, Size = ShopVolume, Center = new Vector3(0f, ShopVolume.Y / 2f, 0f) });
        shop.AddComponent(new Props { MyValue = ctx.Item.Price });

        int look = ctx.Index % Awnings.Length;
        Part(e, shop, "Counter", ShapeKind.Box, new Vector3(1.4f, 0.8f, 0.5f), new Vector3(0f, 0.4f, 0.25f), Counter);
        Part(e, shop, "CounterTop", ShapeKind.Box, new Vector3(1.5f, 0.08f, 0.6f), new Vector3(0f, 0.84f, 0.25f), Wood);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(e, shop, "Post", ShapeKind.Cylinder, new Vector3(0.1f, 2.2f, 0.1f), new Vector3(side * 0.7f, 1.1f, 0.45f), Wood);
        }
        SceneObject awning = Part(e, shop, "Awning", ShapeKind.Box, new Vector3(1.7f, 0.08f, 1.0f), new Vector3(0f, 2.25f, 0.15f), Awnings[look].Color);
        awning.Node.LocalEulerAngles = new Vector3(-12f, 0f, 0f);
        awning.GetComponent<MeshShape>()!.Material = Awnings[look];
        Rgba[] colors = CarrierBuilder.BoxColors;
        GiftModel(e, shop.Node, new Vector3(0f, 1.08f, 0.25f), 0.4f, colors[(ctx.Index * 7) % colors.Length]);

        SceneObject tag = e.CreateObject("PriceTag", shop.Node);
        tag.Node.LocalPosition = new Vector3(0f, 2.75f, 0f);
        tag.AddComponent(new WorldLabel { Text = PriceTag(ctx.Item.Price), Color = Palette.Gold, Background = new Rgba(0.1f, 0.1f, 0.15f, 0.85f), Size = 0.42f });
        return shop;
    }

    /// <summary>A floating pile of green bills with a coin above it, turning slowly.</summary>
    public static SceneObject BuildCash(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        SceneObject cash = e.CreateObject("Cash " + ctx.Index, ctx.Parent.Node);
        cash.Node.Position = ctx.Position;
        cash.Node.Rotation = ctx.Rotation;
        // Only the runner's pickup sensor touches this layer.
        cash.Layer = Layers.Cash;
        cash.AddComponent(new BoxCollider { IsTrigger = true, Size = CashVolume, Center = new Vector3(0f, CashVolume.Y / 2f, 0f) });
        cash.AddComponent(new Money { MyValue = ctx.Item.Amount });

        SceneObject pile = e.CreateObject("Bills", cash.Node);
        pile.Node.LocalPosition = new Vector3(0f, 1.0f, 0f);
        pile.AddComponent(new Spinner { DegreesPerSecond = 90f });
        int bills = Math.Clamp(ctx.Item.Amount, 1, 3);
        for (int i = 0; i < bills; i++)
        {
            SceneObject bill = Part(e, pile, "Bill", ShapeKind.Box, new Vector3(0.6f, 0.03f, 0.3f), new Vector3(0f, i * 0.05f, 0f), BillGreen);
            bill.Node.LocalEulerAngles = new Vector3(0f, i * 25f, 0f);
            Part(e, bill, "Band", ShapeKind.Box, new Vector3(0.1f, 0.035f, 0.31f), Vector3.Zero, BillDark);
        }
        SceneObject coin = Part(e, pile, "CoinStack", ShapeKind.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), new Vector3(0f, 0.42f, 0f), Palette.Gold);
        coin.Node.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        return cash;
    }

    /// <summary>The doubling gate's green, unlike the shops' pink and the cash's bills.</summary>
    public static readonly Rgba GateGreen = Rgba.FromBytes(40, 210, 120);

    /// <summary>A doubling gate: a green arch two wide over its lane, a see-through panel under it and a big "x2".</summary>
    public static SceneObject BuildGate(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        float half = (float)LevelLimits.GateHalfWidth;
        SceneObject gate = e.CreateObject("Gate " + ctx.Index, ctx.Parent.Node);
        gate.Node.Position = ctx.Position;
        gate.Node.Rotation = ctx.Rotation;
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(half * 2f, 3f, 0.6f), Center = new Vector3(0f, 1.5f, 0f) });
        gate.AddComponent(new DoublingGate());
        foreach (float side in new[] { -half, half })
        {
            Part(e, gate, "Post", ShapeKind.Cylinder, new Vector3(0.22f, 2.6f, 0.22f), new Vector3(side, 1.3f, 0f), GateGreen);
        }
        Part(e, gate, "Bar", ShapeKind.Box, new Vector3(half * 2f + 0.3f, 0.3f, 0.3f), new Vector3(0f, 2.6f, 0f), GateGreen);
        SceneObject panel = Part(e, gate, "Panel", ShapeKind.Box, new Vector3(half * 2f, 2.4f, 0.04f), new Vector3(0f, 1.3f, 0f), GateGreen with { A = 0.3f });
        panel.GetComponent<MeshShape>()!.Unlit = true;
        SceneObject sign = e.CreateObject("GateSign", gate.Node);
        sign.Node.LocalPosition = new Vector3(0f, 3.3f, 0f);
        sign.AddComponent(new WorldLabel { Text = "x2", Color = Rgba.White, Background = GateGreen with { A = 0.95f }, Size = 0.8f });
        return gate;
    }

    /// <summary>A gift without physics, for display.</summary>
    public static SceneObject GiftModel(Engine e, SceneNode parent, Vector3 at, float size, Rgba color)
    {
        SceneObject gift = e.CreateObject("Gift", parent);
        gift.Node.LocalPosition = at;
        gift.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(size), Color = color });
        Rgba ribbon = color.R + color.G + color.B > 2.2f ? Palette.Danger : Rgba.White;
        Part(e, gift, "Ribbon", ShapeKind.Box, new Vector3(size * 1.02f, size * 1.02f, size * 0.2f), Vector3.Zero, ribbon);
        Part(e, gift, "Ribbon", ShapeKind.Box, new Vector3(size * 0.2f, size * 1.02f, size * 1.02f), Vector3.Zero, ribbon);
        Part(e, gift, "Bow", ShapeKind.Sphere, new Vector3(size * 0.35f), new Vector3(0f, size * 0.55f, 0f), ribbon);
        return gift;
    }

    private static SceneObject Part(Engine e, SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 at, Rgba color)
    {
        SceneObject o = e.CreateObject(name, parent.Node);
        o.Node.LocalPosition = at;
        o.AddComponent(new MeshShape { Kind = kind, Size = size, Color = color });
        return o;
    }

    private static Material Awning(string name, Rgba color) =>
        new(name, color) { MainTexture = new Texture(name, color, Rgba.White, pattern: 1) };
}
