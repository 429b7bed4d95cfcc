/*
 * Fills an engine with a fixed scene whose places come from constants and loop counters, so it is
 * laid out alike each time. Build sets the sky, fog and camera, then the street, the characters
 * and what hangs on them, and last the screen canvas. It works through three helpers: Shape and
 * Character place things in the world, and Rect places them on a canvas. Each helper returns what
 * it made, so that Build can change it or hang children on it, which is why a parent is made
 * before its children.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>
/// A small scene that uses everything the renderer draws: ground and road, shops, coins,
/// characters of each kind, particles, a price tag, a head banner and a screen canvas.
/// </summary>
public static class DemoScene
{
    public static void Build(Engine e)
    {
        e.Render.Skybox = new Material("sky", Rgba.White)
        {
            SkyTop = new Rgba(0.3f, 0.6f, 1f),
            SkyHorizon = new Rgba(0.85f, 0.93f, 1f),
        };
        e.Render.Fog = true;
        // The fog has the colour of SkyHorizon, so distant ground fades into the sky; change the
        // two together or an edge shows.
        e.Render.FogColor = new Rgba(0.85f, 0.93f, 1f);
        e.Render.FogStart = 25f;
        e.Render.FogEnd = 90f;
        // The camera stands 5.5 up and 10 behind the player, who is at z 3, and is tilted by 22
        // degrees.
        e.Cameras.Pose = new CameraPose(new Vector3(0f, 5.5f, -7f), MathX.Euler(22f, 0f, 0f), 55f);

        // The box is 0.2 high around y -0.1, so its top lies at 0, where the characters stand. It
        // reaches z 160, well past the end of the fog.
        Shape(e, "Ground", ShapeKind.Box, new Vector3(0f, -0.1f, 60f), new Vector3(60f, 0.2f, 200f), new Rgba(0.45f, 0.8f, 0.4f));
        // The top lies at 0.01 + 0.02 = 0.03, just above the ground, so the two surfaces do not
        // flicker through each other.
        MeshShape road = Shape(e, "Road", ShapeKind.Box, new Vector3(0f, 0.01f, 60f), new Vector3(6f, 0.04f, 200f), Rgba.White);
        road.Material = new Material("road", Rgba.White)
        {
            MainTexture = new Texture("road", new Rgba(0.98f, 0.86f, 0.7f), new Rgba(0.95f, 0.8f, 0.62f), pattern: 2),
        };

        Rgba[] shopColours = { new(1f, 0.45f, 0.55f), new(0.45f, 0.7f, 1f), new(1f, 0.8f, 0.3f), new(0.6f, 0.5f, 1f) };
        for (int i = 0; i < 8; i++)
        {
            // Even shops stand on the left and odd ones on the right, 7 apart, from z 6 to 55. At
            // x 5 and 3 wide they begin at 3.5, clear of the road's edge at 3.
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 6f + i * 7f;
            Rgba c = shopColours[i % shopColours.Length];
            Shape(e, "Shop", ShapeKind.Box, new Vector3(side * 5f, 1.2f, z), new Vector3(3f, 2.4f, 3f), c);
            // The shop's walls end at 2.4 and the cone, 1.4 high around 3.1, starts there; a new
            // wall height needs a new roof position.
            Shape(e, "Roof", ShapeKind.Cone, new Vector3(side * 5f, 3.1f, z), new Vector3(3.6f, 1.4f, 3.6f), c.Scaled(0.7f));
        }
        for (int i = 0; i < 5; i++)
        {
            SceneObject coin = e.CreateObject("Coin");
            coin.Node.Position = new Vector3(-1.2f + i * 0.6f, 0.9f, 9f + i * 1.5f);
            // The 90 degrees tip the flat cylinder onto its edge, and 30 more per coin show it
            // from a different side each time.
            coin.Node.Rotation = MathX.Euler(0f, 30f * i, 90f);
            coin.AddComponent(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.6f, 0.1f, 0.6f), Color = new Rgba(1f, 0.8f, 0.15f) });
        }
        Shape(e, "Hurdle", ShapeKind.Box, new Vector3(1.5f, 0.5f, 16f), new Vector3(2.4f, 0.3f, 0.3f), new Rgba(0.95f, 0.3f, 0.25f));
        Shape(e, "Ball", ShapeKind.Sphere, new Vector3(-2f, 0.5f, 14f), new Vector3(1f), new Rgba(0.3f, 0.85f, 0.9f));
        Shape(e, "Post", ShapeKind.Capsule, new Vector3(2.6f, 0.8f, 12f), new Vector3(0.4f, 1.6f, 0.4f), new Rgba(0.9f, 0.9f, 0.95f));

        // Player and bot share this graph, while Character gives each its own Animator. The name
        // "Blend" must match the one Character sets, or the lean would not follow the value.
        var runnerGraph = new AnimatorGraph("runner", "walk").State("walk", Poses.Walk).State("win", Poses.Win).State("fallleft", Poses.FallLeft)
            .LeansWith("Blend").OnTrigger("win", "win").OnTrigger("fallleft", "fallleft");
        SceneObject player = Character(e, "Player", new Vector3(-0.9f, 0f, 3f), new Rgba(0.2f, 0.5f, 1f), runnerGraph, 0.25f);
        Character(e, "Bot", new Vector3(1.3f, 0f, 5.5f), new Rgba(1f, 0.35f, 0.6f), runnerGraph, 0.75f);
        SceneObject carrier = Character(e, "Carrier", new Vector3(-0.6f, 0f, 7.5f), new Rgba(0.3f, 0.75f, 0.45f), new AnimatorGraph("carrier", "run").State("run", Poses.Run), 0.5f);
        // Character adds a CharacterModel to what it returns, so this is not null.
        CharacterModel carrierLook = carrier.GetComponent<CharacterModel>()!;
        carrierLook.Height = 1.7f * 0.78f;
        carrierLook.ArmsOverhead = true;
        for (int i = 0; i < 3; i++)
        {
            SceneObject gift = e.CreateObject("Gift", carrier.Node);
            // The gifts are children of the carrier and move with it. Steps of 0.36 for boxes 0.34
            // high leave a gap of 0.02, and the lowest box starts at 1.61, above the carrier's
            // height of about 1.33.
            gift.Node.LocalPosition = new Vector3(0f, 1.78f + i * 0.36f, 0.1f);
            gift.AddComponent(new MeshShape { Size = new Vector3(0.5f, 0.34f, 0.5f), Color = i % 2 == 0 ? new Rgba(1f, 0.4f, 0.5f) : new Rgba(0.4f, 0.6f, 1f) });
        }
        CharacterModel thief = Character(e, "Thief", new Vector3(2.2f, 0f, 10f), new Rgba(0.16f, 0.16f, 0.22f), new AnimatorGraph("thief", "wait").State("wait", Poses.Idle), 0.5f).GetComponent<CharacterModel>()!;
        thief.Legs = new Rgba(0.1f, 0.1f, 0.13f);
        thief.Hair = new Rgba(0.08f, 0.08f, 0.1f);
        thief.Masked = true;

        SceneObject burst = e.CreateObject("Confetti");
        burst.Node.Position = new Vector3(0.5f, 1.5f, 9f);
        // Looping keeps confetti in the picture however late a frame is taken; a single burst
        // would be over after its lifetime.
        burst.AddComponent(new ParticleBurst { Loop = true, Count = 40, Speed = 3f, Lifetime = 1.5f, Gravity = 3f });

        SceneObject tag = e.CreateObject("PriceTag");
        // This has the x and z of the first shop in the loop above, so move both together.
        tag.Node.Position = new Vector3(-5f, 3.3f, 6f);
        tag.AddComponent(new WorldLabel { Text = "$120", Color = Rgba.White, Background = new Rgba(0.1f, 0.6f, 0.3f, 0.9f), Size = 0.7f });

        // A head banner over the player.
        SceneObject head = e.CreateObject("HeadCanvas", player.Node);
        head.Node.LocalPosition = new Vector3(0f, 2.3f, 0f);
        // At 200 pixels per unit the 300 by 100 canvas is 1.5 by 0.5 units in the world.
        head.AddComponent(new Canvas { WorldSpace = true, WorldSize = new Vector2(300, 100), PixelsPerUnit = 200f });
        SceneObject banner = Rect(e, "Banner", head, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 90));
        banner.AddComponent(new Image { Color = new Rgba(0.15f, 0.45f, 1f), CornerRadius = 0.5f });
        SceneObject you = Rect(e, "You", banner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        you.AddComponent(new Label { Text = "YOU", FontSize = 60f, Color = Rgba.White });

        // The screen canvas: a money bar, a level caption, progress, a button, sprites, a toggle.
        SceneObject canvas = e.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { SortOrder = 1 });
        // Offsets count upwards from the anchor, so things hung from the top edge have a negative
        // y and those at the bottom a positive one.
        SceneObject top = Rect(e, "TopBar", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(980, 150));
        top.AddComponent(new Image { Color = new Rgba(0f, 0f, 0f, 0.35f), CornerRadius = 0.5f });
        SceneObject coinIcon = Rect(e, "CoinIcon", top, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(85, 0), new Vector2(100, 100));
        coinIcon.AddComponent(new Image { Sprite = new Sprite("coin", Rgba.White, Pictures.Coin) });
        // The anchors span the left half of the bar and the size is added to that span: 980 / 2 -
        // 120 = 370 wide, and the bar's full height.
        SceneObject money = Rect(e, "Money", top, new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(160, 0), new Vector2(-120, 0));
        money.AddComponent(new Label { Text = "1,250", FontSize = 70f, Align = TextAlign.Left, Color = Rgba.White, Outline = true });
        SceneObject level = Rect(e, "Level", top, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-30, 0), new Vector2(-60, 0));
        level.AddComponent(new Label { Text = "LEVEL 3", FontSize = 64f, Align = TextAlign.Right, Color = new Rgba(1f, 0.9f, 0.3f), Outline = true });

        SceneObject progress = Rect(e, "Progress", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(700, 44));
        progress.AddComponent(new Slider { Value = 0.6f });

        // The last argument of each flag's sprite picks its picture, 0 to 2. The flags are 120
        // wide and 140 apart, which leaves 20 between them.
        SceneObject flags = Rect(e, "Flags", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(120, -340), new Vector2(120, 80));
        flags.AddComponent(new Image { Sprite = new Sprite("flag0", Rgba.White, Pictures.Flag, 0) });
        SceneObject flag1 = Rect(e, "Flag1", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(260, -340), new Vector2(120, 80));
        flag1.AddComponent(new Image { Sprite = new Sprite("flag1", Rgba.White, Pictures.Flag, 1) });
        SceneObject flag2 = Rect(e, "Flag2", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(400, -340), new Vector2(120, 80));
        flag2.AddComponent(new Image { Sprite = new Sprite("flag2", Rgba.White, Pictures.Flag, 2) });
        SceneObject crown = Rect(e, "Crown", canvas, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-260, -340), new Vector2(120, 100));
        crown.AddComponent(new Image { Sprite = new Sprite("crown", Rgba.White, Pictures.Crown) });
        SceneObject gifts = Rect(e, "GiftIcon", canvas, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-110, -340), new Vector2(110, 110));
        gifts.AddComponent(new Image { Sprite = new Sprite("gift", Rgba.White, Pictures.Gift) });

        SceneObject toggle = Rect(e, "Sound", canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-120, 420), new Vector2(150, 76));
        toggle.AddComponent(new Toggle());

        SceneObject button = Rect(e, "PlayButton", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(640, 170));
        // The button's background and its behaviour sit on one object; the caption is a child
        // stretched over it.
        button.AddComponent(new Image { Color = new Rgba(0.2f, 0.78f, 0.35f), CornerRadius = 0.6f });
        button.AddComponent(new Button());
        SceneObject caption = Rect(e, "Caption", button, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        caption.AddComponent(new Label { Text = "TAP TO PLAY", FontSize = 76f, Color = Rgba.White, Outline = true });
    }

    /// <summary>
    /// Returns the shape rather than its object, so that a caller can replace the material, as the
    /// road does.
    /// </summary>
    private static MeshShape Shape(Engine e, string name, ShapeKind kind, Vector3 position, Vector3 size, Rgba color)
    {
        SceneObject o = e.CreateObject(name);
        o.Node.Position = position;
        return o.AddComponent(new MeshShape { Kind = kind, Size = size, Color = color });
    }

    /// <summary>
    /// The model is given the same Animator that is added to the object, so the pose drawn follows
    /// the graph. The object is returned so that callers can hang things on its node or fetch the
    /// model.
    /// </summary>
    private static SceneObject Character(Engine e, string name, Vector3 position, Rgba body, AnimatorGraph graph, float blend)
    {
        SceneObject o = e.CreateObject(name);
        o.Node.Position = position;
        Animator animator = o.AddComponent(new Animator { Graph = graph });
        animator.SetFloat("Blend", blend);
        o.AddComponent(new CharacterModel { Animator = animator, Body = body });
        return o;
    }

    /// <summary>
    /// With equal anchors, size is the rectangle's own size. With anchors apart, size is added to
    /// the span between them, so anchors from zero to one with size zero fill the parent.
    /// </summary>
    private static SceneObject Rect(Engine e, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        SceneObject o = e.CreateObject(name, parent.Node);
        o.AddComponent(new RectNode { AnchorMin = anchorMin, AnchorMax = anchorMax, AnchoredPosition = position, SizeDelta = size });
        return o;
    }
}
