using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// What the window last drew, kept to tell whether a new frame would draw the same picture:
/// every draw command (with its text, copied, as a label writes its characters in place), the
/// view, the sky, fog and flash, the settled scenery's chunks and the window's size. Everything
/// the renderer reads is here, so a frame found the same draws nothing new.
/// </summary>
public sealed class DrawnPicture
{
    private DrawCommand[] commands = new DrawCommand[256];
    private int count;
    private int[] textLengths = new int[256];
    private char[] text = new char[1024];
    private Scene scene;
    private bool kept;

    /// <summary>Forgets the picture, so the next frame is drawn whatever it shows.</summary>
    public void Forget() => kept = false;

    /// <summary>Whether <paramref name="list"/> and the rest would draw what was last kept.</summary>
    public bool Same(DrawList list, in ViewProjection view, RenderSettings settings, double time, int sceneryVersion, int windowWidth, int windowHeight)
    {
        if (!kept || list.Count != count || scene != Scene.Of(in view, settings, time, sceneryVersion, windowWidth, windowHeight))
        {
            return false;
        }
        ReadOnlySpan<DrawCommand> now = list.AsSpan();
        int at = 0;
        for (int i = 0; i < now.Length; i++)
        {
            ref readonly DrawCommand was = ref commands[i];
            ref readonly DrawCommand c = ref now[i];
            ReadOnlySpan<char> chars = c.Text.Span;
            if (!SameLook(in was, in c) || chars.Length != textLengths[i] || !chars.SequenceEqual(text.AsSpan(at, chars.Length)))
            {
                return false;
            }
            at += chars.Length;
        }
        return true;
    }

    /// <summary>Keeps this frame as the picture the window shows.</summary>
    public void Keep(DrawList list, in ViewProjection view, RenderSettings settings, double time, int sceneryVersion, int windowWidth, int windowHeight)
    {
        ReadOnlySpan<DrawCommand> now = list.AsSpan();
        if (commands.Length < now.Length)
        {
            commands = new DrawCommand[Math.Max(now.Length, commands.Length * 2)];
            textLengths = new int[commands.Length];
        }
        int chars = 0;
        foreach (ref readonly DrawCommand c in now)
        {
            chars += c.Text.Length;
        }
        if (text.Length < chars)
        {
            text = new char[Math.Max(chars, text.Length * 2)];
        }
        int textLength = 0;
        for (int i = 0; i < now.Length; i++)
        {
            commands[i] = now[i];
            // Only the characters are kept: the label's buffer is written again in place.
            commands[i].Text = default;
            ReadOnlySpan<char> t = now[i].Text.Span;
            t.CopyTo(text.AsSpan(textLength));
            textLengths[i] = t.Length;
            textLength += t.Length;
        }
        // Past the count, drop what an earlier, longer picture held (its textures).
        Array.Clear(commands, now.Length, Math.Max(0, count - now.Length));
        count = now.Length;
        scene = Scene.Of(in view, settings, time, sceneryVersion, windowWidth, windowHeight);
        kept = true;
    }

    private static bool SameLook(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.World == b.World && a.Size == b.Size && a.Color == b.Color && a.Color2 == b.Color2
        && ReferenceEquals(a.Texture, b.Texture) && a.Unlit == b.Unlit && a.Rect == b.Rect && a.FontSize == b.FontSize
        && a.Align == b.Align && a.Outline == b.Outline && a.Sprite == b.Sprite && a.Variant == b.Variant
        && a.Value == b.Value && a.Fill == b.Fill;

    // Everything but the commands that the renderer draws from.
    private readonly record struct Scene(
        Vector3 Eye, Vector3 Forward, Vector3 Up, float Width, float Height, float Focal,
        bool Fog, Rgba FogColor, float FogStart, float FogEnd, Rgba SkyTop, Rgba SkyHorizon, bool Sky, Rgba Flash, float FlashAlpha,
        int Scenery, int WindowWidth, int WindowHeight)
    {
        public static Scene Of(in ViewProjection view, RenderSettings s, double time, int sceneryVersion, int windowWidth, int windowHeight) => new(
            view.Position, view.Forward, view.Up, view.Width, view.Height, view.FocalPixels,
            s.Fog, s.FogColor, s.FogStart, s.FogEnd, s.Skybox?.SkyTop ?? default, s.Skybox?.SkyHorizon ?? default, s.Skybox is not null,
            s.Kick.FlashColor, s.Kick.FlashAlpha(time), sceneryVersion, windowWidth, windowHeight);
    }
}
