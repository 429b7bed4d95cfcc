using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds one stack carrier with its box slots, in a formation behind the runner.</summary>
public static class CarrierBuilder
{
    public static readonly Rgba[] BoxColors =
    [
        Rgba.FromBytes(255, 92, 120),
        Rgba.FromBytes(80, 170, 255),
        Rgba.FromBytes(255, 196, 40),
        Rgba.FromBytes(120, 220, 120),
        Rgba.FromBytes(180, 110, 255),
        Rgba.FromBytes(255, 140, 60),
    ];

    /// <summary>
    /// Place of carrier k relative to the runner's body: two columns a little wider than the
    /// runner, so it stays in view between the first piles, rows going back and opening up.
    /// </summary>
    public static Vector3 FormationOffset(int k)
    {
        int row = k / 2;
        float side = (k % 2 == 0 ? -1f : 1f) * (0.8f + 0.15f * row);
        float back = -1.5f - 1.0f * row;
        return new Vector3(side, 0f, back);
    }

    public static SceneObject Build(Engine e, SceneObject root, SceneNode target, int k, Rgba shirt)
    {
        SceneObject carrier = e.CreateObject("Carrier" + k, root.Node);
        Vector3 offset = FormationOffset(k);
        carrier.Node.LocalPosition = offset;
        Animator animator = carrier.AddComponent(new Animator { Graph = RunnerBuilder.CarrierGraph });
        // Drawn small, holding its pile up over its head.
        carrier.AddComponent(new CharacterModel { Animator = animator, Body = shirt.Scaled(0.85f), Height = 0.95f * 0.78f, ArmsOverhead = true });

        SceneObject left = e.CreateObject("LeftHand", carrier.Node);
        left.Node.LocalPosition = new Vector3(-0.3f, 0.7f, 0.2f);
        SceneObject right = e.CreateObject("RightHand", carrier.Node);
        right.Node.LocalPosition = new Vector3(0.3f, 0.7f, 0.2f);

        var boxes = new SceneObject[RunnerBuilder.BoxSlots];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = GiftBoxBuilder.Build(e, carrier.Node, "Box" + k + "_" + i, BoxColors[(k + i) % BoxColors.Length], new Vector3(0, 1.0f + 0.36f * i, 0.25f), 0.34f);
            boxes[i].AddComponent(new BoxPop());
            boxes[i].SetActive(false);
        }
        Stacker stacker = carrier.AddComponent(new Stacker { TargetTransform = target, offset = offset, LeftHandParent = left.Node, RightHandParent = right.Node, GiftBox = boxes, isLeft = k % 2 == 0 });
        carrier.AddComponent(new CarrierLeash { Carrier = stacker, Home = root.Node });
        carrier.SetActive(false);
        return carrier;
    }
}
