/*
 * Builds the effect objects the scene shares and returns them together in a SceneEffects. The
 * confetti and the dollar burst are single scene objects, while the hit burst and the gifts are
 * templates to copy; all three bursts are left switched off.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The scene's effect objects: confetti, hit particles, dollar burst, gift templates.</summary>
public static class EffectsBuilder
{
    public static SceneEffects Build(Engine e)
    {
        SceneObject confetti = e.CreateObject("WinAreaConfetti");
        confetti.AddComponent(new ParticleBurst { Count = 60, Speed = 7f, Lifetime = 2.5f, Loop = true, Color = Rgba.FromBytes(255, 90, 160), Color2 = Rgba.FromBytes(80, 200, 255), Gravity = 3f });
        confetti.SetActive(false);

        SceneObject hit = e.CreateTemplate("ObstacleHitParticle");
        hit.AddComponent(new ParticleBurst { Count = 20, Speed = 5f, Lifetime = 0.8f, Color = Rgba.White, Color2 = Rgba.FromBytes(255, 220, 120) });
        // Copies start switched off and play when fired.
        hit.SetActive(false);

        SceneObject dollars = e.CreateObject("DollarPS");
        dollars.AddComponent(new ParticleBurst { Count = 16, Speed = 4f, Lifetime = 1f, Color = Palette.Money, Color2 = Rgba.FromBytes(120, 230, 120), Size = 0.22f });
        dollars.SetActive(false);

        // Sized by the carriers' colours, so gift i has the colour BoxColors[i] and a new colour
        // there adds a gift here.
        var props = new SceneObject[CarrierBuilder.BoxColors.Length];
        for (int i = 0; i < props.Length; i++)
        {
            // The array keeps the gift built under each template's node, not the template object
            // itself.
            props[i] = GiftBoxBuilder.Build(e, e.CreateTemplate("Gift template " + i).Node, "Gift", CarrierBuilder.BoxColors[i], Vector3.Zero, 0.6f);
        }
        return new SceneEffects(confetti, hit, dollars, props);
    }
}
