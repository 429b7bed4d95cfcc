using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// A stylised character made of primitives (legs, torso, arms, head, hair) posed from its
/// animator's pose, by its numbers: a stride, breathing at rest, a fall to one side, a turn, a hop.
/// The animator's lean (0.25 left, 0.5 straight, 0.75 right) leans the body.
/// </summary>
public sealed class CharacterRig
{
    private const float ModelHeight = 1.7f;

    /// <summary>How far the animator's lean leans the body, in degrees; positive leans left (top towards −x).</summary>
    public static float LeanDegrees(float blend)
    {
        // An unset float reads 0, which is not a lean the game uses: treat it as straight.
        if (blend == 0f)
        {
            return 0f;
        }
        float b = MathX.Clamp(blend, 0.25f, 0.75f);
        return -(b - 0.5f) * 4f * 14f;
    }

    /// <summary>Adds the character's parts to <paramref name="list"/>.</summary>
    public void Emit(DrawList list, CharacterModel model, Matrix4x4 nodeWorld, bool castShadow)
    {
        Animator? animator = model.Animator;
        BodyPose pose = BodyPose.Rest;
        float t = 0f;
        float blend = 0f;
        if (animator is not null)
        {
            pose = animator.CurrentPose;
            t = animator.StateTime;
            blend = animator.Lean;
        }

        float scale = (model.Height > 0f ? model.Height : ModelHeight) / ModelHeight;

        Rgba body = model.Body;
        Rgba skin = model.Skin;
        Rgba hair = model.Hair;
        Rgba legs = model.Legs ?? body.Scaled(0.55f);
        Rgba shoe = new(0.95f, 0.95f, 0.97f);

        // Pose parameters, all in degrees or model units.
        float legSwing = 0f;
        float armSwing = 0f;
        float armRaise = 0f;
        float bob = 0f;
        float forwardLean = 0f;
        float roll = LeanDegrees(blend);
        float spin = 0f;
        float breathe = 0f;
        float armOut = 8f;

        if (pose.Falls)
        {
            float ease = PoseMotion.FallEase(t);
            roll = PoseMotion.FallRoll(pose, t);
            armRaise = 120f * ease;
            armSwing = MathF.Sin(t * 14f) * 20f * (1f - ease);
            legSwing = 12f * ease;
        }
        else if (pose.TurnDegreesPerSecond != 0f)
        {
            roll = 0f;
            spin = t * pose.TurnDegreesPerSecond;
            armOut = 80f;
            bob = 0.05f + MathF.Abs(MathF.Sin(t * 6f)) * 0.05f;
        }
        else if (pose.HopHz > 0f)
        {
            roll = 0f;
            float phase = t * pose.HopHz * MathF.Tau;
            bob = MathF.Abs(MathF.Sin(phase * 0.5f)) * 0.32f;
            armRaise = 160f + MathF.Sin(phase) * 14f;
            armOut = 25f;
        }
        else if (pose.StrideHz > 0f)
        {
            float phase = t * pose.StrideHz * MathF.Tau;
            float s = MathF.Sin(phase);
            legSwing = s * 38f;
            armSwing = -s * 42f;
            bob = MathF.Abs(MathF.Cos(phase)) * 0.06f;
            forwardLean = 9f;
        }
        else
        {
            breathe = MathF.Sin(t * MathF.Tau * 0.45f);
            armSwing = breathe * 3f;
            bob = breathe * 0.008f;
        }

        if (model.ArmsOverhead && !pose.Falls)
        {
            armRaise = 170f;
            armSwing *= 0.15f;
            armOut = 12f;
        }

        // Whole-body transform about the feet: spin, fall or lean roll, forward lean, lift.
        Matrix4x4 bodyM =
            Matrix4x4.CreateRotationX(forwardLean * MathX.Deg2Rad)
            * Matrix4x4.CreateRotationZ(roll * MathX.Deg2Rad)
            * Matrix4x4.CreateTranslation(0f, bob, 0f)
            * Matrix4x4.CreateRotationY(spin * MathX.Deg2Rad);
        Matrix4x4 root = bodyM * Matrix4x4.CreateScale(scale) * nodeWorld;

        if (castShadow)
        {
            ref DrawCommand sh = ref list.Add(DrawKind.Shadow);
            sh.World = Matrix4x4.CreateScale(scale) * nodeWorld;
            sh.Size = new Vector3(0.75f, 0f, 0.6f);
            sh.Color = new Rgba(0f, 0f, 0f, 0.28f);
        }

        const float hipY = 0.78f;
        const float legLen = 0.74f;
        const float shoulderY = 1.24f;
        const float armLen = 0.58f;

        // Legs swing about the hips; a shoe at each foot.
        for (int side = -1; side <= 1; side += 2)
        {
            float swing = side < 0 ? legSwing : -legSwing;
            Matrix4x4 leg = Limb(new Vector3(side * 0.11f, hipY, 0f), swing, 0f, legLen);
            Part(list, DrawKind.Capsule, new Vector3(0.17f, legLen + 0.08f, 0.17f), leg * root, legs);
            Matrix4x4 foot = Matrix4x4.CreateTranslation(0f, -legLen * 0.5f - 0.02f, 0.05f) * leg;
            Part(list, DrawKind.Box, new Vector3(0.16f, 0.09f, 0.26f), foot * root, shoe);
        }

        // Torso with a gentle breath.
        float chest = 1f + breathe * 0.018f;
        Matrix4x4 torso = Matrix4x4.CreateScale(1f, chest, 1f) * Matrix4x4.CreateTranslation(0f, 1.03f, 0f);
        Part(list, DrawKind.Capsule, new Vector3(0.46f, 0.62f, 0.3f), torso * root, body);

        // Arms hang from the shoulders; a raised arm turns about the forward axis.
        for (int side = -1; side <= 1; side += 2)
        {
            float swing = side < 0 ? armSwing : -armSwing;
            float raise = armRaise + armOut;
            Matrix4x4 arm = Limb(new Vector3(side * 0.29f, shoulderY, 0f), swing, side * raise, armLen);
            Part(list, DrawKind.Capsule, new Vector3(0.13f, armLen + 0.04f, 0.13f), arm * root, body.Scaled(0.9f));
            Matrix4x4 hand = Matrix4x4.CreateTranslation(0f, -armLen * 0.5f - 0.02f, 0f) * arm;
            Part(list, DrawKind.Sphere, new Vector3(0.12f), hand * root, skin);
        }

        // Head, hair and face.
        Matrix4x4 head = Matrix4x4.CreateTranslation(0f, 1.53f, 0f) * root;
        Part(list, DrawKind.Sphere, new Vector3(0.42f), head, skin);
        Matrix4x4 hairM = Matrix4x4.CreateTranslation(0f, 0.055f, -0.035f) * head;
        Part(list, DrawKind.Sphere, new Vector3(0.45f, 0.38f, 0.44f), hairM, hair);
        // The back of the head is hair down to the neck.
        Matrix4x4 nape = Matrix4x4.CreateTranslation(0f, -0.03f, -0.07f) * head;
        Part(list, DrawKind.Sphere, new Vector3(0.42f, 0.36f, 0.34f), nape, hair);
        EmitHat(list, model.Hat, model.HatColor, head);
        Rgba eye = new(0.12f, 0.1f, 0.12f);
        if (model.Masked)
        {
            // A dark mask across the eyes, with bright eyes showing through.
            Matrix4x4 mask = Matrix4x4.CreateTranslation(0f, 0.0f, 0.05f) * head;
            Part(list, DrawKind.Box, new Vector3(0.44f, 0.1f, 0.36f), mask, new Rgba(0.05f, 0.05f, 0.07f));
            eye = new Rgba(0.95f, 0.95f, 0.85f);
        }
        if (!model.Masked)
        {
            Matrix4x4 mouth = Matrix4x4.CreateTranslation(0f, -0.085f, 0.19f) * head;
            Part(list, DrawKind.Box, new Vector3(0.08f, 0.022f, 0.03f), mouth, new Rgba(0.6f, 0.15f, 0.2f));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            Matrix4x4 e = Matrix4x4.CreateTranslation(side * 0.075f, 0.0f, model.Masked ? 0.22f : 0.2f) * head;
            Part(list, DrawKind.Sphere, new Vector3(0.06f), e, eye);
        }
    }

    /// <summary>A hat on the head, its parts in head space (<see cref="HatPart"/>).</summary>
    private static void EmitHat(DrawList list, Headwear? hat, Rgba color, Matrix4x4 head)
    {
        if (hat is null)
        {
            return;
        }
        Rgba dark = color.Scaled(0.55f);
        // By index: a foreach over the list would make an enumerator every frame.
        IReadOnlyList<HatPart> parts = hat.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            HatPart part = parts[i];
            Rgba shade = part.Shade switch
            {
                HatShade.Dark => dark,
                HatShade.White => new Rgba(0.97f, 0.97f, 0.97f),
                _ => color,
            };
            Part(list, Kind(part.Shape), part.Size, Matrix4x4.CreateTranslation(part.Offset) * head, shade);
        }
    }

    private static DrawKind Kind(ShapeKind shape) => shape switch
    {
        ShapeKind.Box => DrawKind.Box,
        ShapeKind.Sphere => DrawKind.Sphere,
        ShapeKind.Capsule => DrawKind.Capsule,
        ShapeKind.Cylinder => DrawKind.Cylinder,
        ShapeKind.Cone => DrawKind.Cone,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "a hat is made of solid primitives"),
    };

    // A limb hanging down from a joint: swing turns it forward and back (about x), raise sideways (about z).
    private static Matrix4x4 Limb(Vector3 joint, float swingDeg, float raiseDeg, float length) =>
        Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f)
        * Matrix4x4.CreateRotationX(-swingDeg * MathX.Deg2Rad)
        * Matrix4x4.CreateRotationZ(raiseDeg * MathX.Deg2Rad)
        * Matrix4x4.CreateTranslation(joint);

    private static void Part(DrawList list, DrawKind kind, Vector3 size, Matrix4x4 world, Rgba color)
    {
        ref DrawCommand c = ref list.Add(kind);
        c.World = world;
        c.Size = size;
        c.Color = color;
    }
}
