/*
 * Assembles one runner as a tree of objects and ends by attaching the PlayerManager that is given
 * its parts. The model, pickup sensor, crown and banner hang from the body, while the two bursts
 * hang from the root. Both animator graphs are static and built once; RunnerGraph is shared by the
 * bot and the player. The screens must be built first, because the RunnerHud passed in carries
 * labels that already exist.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds a runner: root, body, character, pickup sensor, crown, head banner and carriers.</summary>
public static class RunnerBuilder
{
    /// <summary>
    /// Sets both the length of the array handed to PlayerManager and the number of CarrierBuilder
    /// calls, so no slot is left null.
    /// </summary>
    public const int CarrierCount = 8;
    public const int BoxSlots = 6;

    /// <summary>
    /// GetUp has no trigger: it is entered only when a fall runs out. A fall lasts 2.6 and GetUp
    /// 0.4, so Idle comes back after 3.0, and running again takes a new Walk trigger. Idle, Run and
    /// Win have no timed exit.
    /// </summary>
    public static AnimatorGraph RunnerGraph { get; } = new AnimatorGraph("runner", RunnerAnimator.States.Idle)
        .State(RunnerAnimator.States.Idle, Poses.Idle)
        .State(RunnerAnimator.States.Run, Poses.Run)
        .State(RunnerAnimator.States.FallLeft, Poses.FallLeft)
        .State(RunnerAnimator.States.FallRight, Poses.FallRight)
        .State(RunnerAnimator.States.GetUp, Poses.Idle)
        .State(RunnerAnimator.States.Win, Poses.Win)
        .State(RunnerAnimator.States.Spin, Poses.Spin)
        .LeansWith(RunnerAnimator.Blend)
        .OnTrigger(RunnerAnimator.Walk, RunnerAnimator.States.Run)
        .OnTrigger(RunnerAnimator.Idle, RunnerAnimator.States.Idle)
        .OnTrigger(RunnerAnimator.FallLeft, RunnerAnimator.States.FallLeft)
        .OnTrigger(RunnerAnimator.FallRight, RunnerAnimator.States.FallRight)
        .OnTrigger(RunnerAnimator.Win, RunnerAnimator.States.Win)
        .OnTrigger(RunnerAnimator.Spin, RunnerAnimator.States.Spin)
        .ExitAfter(RunnerAnimator.States.FallLeft, 2.6f, RunnerAnimator.States.GetUp)
        .ExitAfter(RunnerAnimator.States.FallRight, 2.6f, RunnerAnimator.States.GetUp)
        .ExitAfter(RunnerAnimator.States.GetUp, 0.4f, RunnerAnimator.States.Idle)
        .ExitAfter(RunnerAnimator.States.Spin, 0.8f, RunnerAnimator.States.Idle);

    /// <summary>
    /// A throw keeps the Run pose and exits after 0.5 to Run, not Idle; if IsRunning is false by
    /// then, the rule from Run leads on to Idle. The bool rules join Idle and Run only, and Fall
    /// has no timed exit, so neither ends a fall.
    /// </summary>
    public static AnimatorGraph CarrierGraph { get; } = new AnimatorGraph("carrier", CarrierAnimator.States.Idle)
        .State(CarrierAnimator.States.Idle, Poses.Idle)
        .State(CarrierAnimator.States.Run, Poses.Run)
        .State(CarrierAnimator.States.Fall, Poses.FallLeft)
        .State(CarrierAnimator.States.ThrowLeft, Poses.Run)
        .State(CarrierAnimator.States.ThrowRight, Poses.Run)
        .OnTrigger(CarrierAnimator.Idle, CarrierAnimator.States.Idle)
        .OnTrigger(CarrierAnimator.Run, CarrierAnimator.States.Run)
        .OnTrigger(CarrierAnimator.Fall, CarrierAnimator.States.Fall)
        .OnTrigger(CarrierAnimator.Left, CarrierAnimator.States.ThrowLeft)
        .OnTrigger(CarrierAnimator.Right, CarrierAnimator.States.ThrowRight)
        .OnBool(CarrierAnimator.IsRunning, true, CarrierAnimator.States.Idle, CarrierAnimator.States.Run)
        .OnBool(CarrierAnimator.IsRunning, false, CarrierAnimator.States.Run, CarrierAnimator.States.Idle)
        .ExitAfter(CarrierAnimator.States.ThrowLeft, 0.5f, CarrierAnimator.States.Run)
        .ExitAfter(CarrierAnimator.States.ThrowRight, 0.5f, CarrierAnimator.States.Run);

    public static PlayerManager Build(Engine e, string name, bool isBot, Vector3 start, Rgba shirt, RunnerHud hud)
    {
        SceneObject root = e.CreateObject(name);
        root.Node.Position = start;

        // Kept apart from the root, so whatever must move with the runner's body has to be
        // parented here.
        SceneObject body = e.CreateObject(SceneNames.PlayerBody, root.Node);
        body.Tag = SceneNames.PlayerTag;
        // Centred at half its height, so the box stands on the body's origin and reaches from 0 to
        // 1.8.
        body.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.8f, 0.8f), Center = new Vector3(0, 0.9f, 0) });
        // Kinematic and without gravity: the body goes where code puts it, and collisions do not
        // push it.
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });

        SceneObject model = e.CreateObject("Model", body.Node);
        Animator animator = model.AddComponent(new Animator { Graph = RunnerGraph });
        animator.SetFloat(RunnerAnimator.Blend, 0.5f);
        // The player is never lost behind the rival or a stall: it shows through what covers it.
        model.AddComponent(new CharacterModel { Animator = animator, Body = shirt, Hair = isBot ? Rgba.FromBytes(30, 25, 20) : Rgba.FromBytes(120, 70, 30), ShowsThrough = !isBot });

        // Cash pickups react to this sensor only (see Layers).
        SceneObject girl = e.CreateObject(SceneNames.Girl, body.Node);
        girl.Layer = Layers.Pickup;
        // Reaches 0.6 to each side against the body box's 0.4, so cash is picked up slightly
        // before the body would touch it; in height it covers 0.3 to 1.5.
        girl.AddComponent(new SphereCollider { Radius = 0.6f, Center = new Vector3(0, 0.9f, 0) });

        SceneObject crown = e.CreateObject("Crown", body.Node);
        // Floats just over the head, under the name banner.
        crown.Node.LocalPosition = new Vector3(0, 1.95f, 0);
        crown.AddComponent(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.45f, 0.25f, 0.45f), Color = Palette.Gold });
        // Parented to the crown, as the gem is, so switching the crown on or off takes both along.
        SceneObject jewel = e.CreateObject("Jewel", crown.Node);
        jewel.Node.LocalPosition = new Vector3(0, 0.2f, 0);
        jewel.AddComponent(new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(0.5f, 0.25f, 0.5f), Color = Palette.Gold });
        SceneObject gem = e.CreateObject("Gem", crown.Node);
        // Half the crown's 0.45 width is 0.225, so an offset of 0.23 sets the gem's centre just
        // outside the gold instead of hiding it within.
        gem.Node.LocalPosition = new Vector3(0, 0.02f, -0.23f);
        gem.AddComponent(new MeshShape { Kind = ShapeKind.Sphere, Size = new Vector3(0.09f), Color = Palette.Danger });
        crown.SetActive(false);

        SceneObject head = e.CreateObject("HeadCanvas", body.Node);
        head.Node.LocalPosition = new Vector3(0, BannerFollow.StandingHeight, 0);
        // Takes the animator, not the body object, so the banner can go by the runner's animation.
        head.AddComponent(new BannerFollow { Body = animator });
        // At 160 pixels to the unit, the 320 by 90 canvas is 2 units wide and about 0.56 high.
        head.AddComponent(new Canvas { WorldSpace = true, WorldSize = new Vector2(320, 90), PixelsPerUnit = 160 });
        SceneObject flag = UiFactory.Rect(e, head, "Flag", new Vector2(0f, 0.5f), new Vector2(45, 0), new Vector2(80, 56));
        Image flagImage = flag.AddComponent(new Image { Color = Rgba.White, CornerRadius = 0.1f });
        // With positions taken as centres, the flag covers 5 to 85 of the 320 pixels and the
        // plate, centred at 160 + 45 = 205, covers 90 to 320. Widening either one makes them
        // overlap or run off the canvas.
        Image plate = UiFactory.Panel(e, head, "NamePlate", new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(230, 70), new Rgba(0, 0, 0, 0.45f), 0.5f);
        Label bannerName = UiFactory.Text(e, plate.GameObject, "Name", "", UiFactory.Center, Vector2.Zero, new Vector2(220, 70), 44, Rgba.White);
        head.AddComponent(new HeadBanner { FlagImg = flagImage, Name = bannerName, isBot = isBot });
        head.SetActive(false);

        // Both bursts hang from the root and start inactive, so nothing plays until they are
        // switched on.
        SceneObject vfx = e.CreateObject("PurchaseBurst", root.Node);
        vfx.AddComponent(new ParticleBurst { Color = Palette.Gold, Color2 = Rgba.White, Count = 18, Speed = 3.5f, Lifetime = 0.9f });
        vfx.SetActive(false);
        SceneObject vfx2 = e.CreateObject("GiftBurst", root.Node);
        vfx2.AddComponent(new ParticleBurst { Color = Rgba.FromBytes(255, 90, 160), Color2 = Palette.Gold, Count = 30, Speed = 6f, Lifetime = 1.2f });
        vfx2.SetActive(false);

        var carriers = new SceneObject[CarrierCount];
        for (int k = 0; k < CarrierCount; k++)
        {
            // Each carrier gets its index and the runner's own shirt colour, along with the root
            // and the body's node, so the body must exist before this loop.
            carriers[k] = CarrierBuilder.Build(e, root, body.Node, k, shirt);
        }

        // The initializer fills the fields before AddComponent runs, so the component never joins
        // the root half set up; keep this after the parts it refers to. The bot's 5.7 is 95% of
        // the player's 6: over 60 units at those speeds, the player takes 10 and the bot about
        // 10.5.
        PlayerManager runner = root.AddComponent(new PlayerManager
        {
            isBot = isBot,
            WidthRange = 3f,
            Speed = isBot ? 5.7f : 6f,
            animator = animator,
            HeadCanvas = head,
            PlayerBody = body,
            VFXObject = vfx,
            VFXObject2 = vfx2,
            Crwon = crown,
            StakerPlayer = carriers,
            ValuationBox = hud.ValuationBox,
            MyValuationText = hud.ValuationText,
            WolrdScore = hud.Score,
            AmountCollectedText = hud.Boxes,
            StackLimit = BoxSlots,
        });
        return runner;
    }
}
