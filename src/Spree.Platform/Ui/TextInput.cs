using System.Text;

namespace Spree.Platform;

/// <summary>A one-line text field; a click focuses it and typed characters go into it.</summary>
public sealed class TextInput : Component
{
    public string Text = "";
    /// <summary>Most characters the field takes; 0 or less means no limit.</summary>
    public int CharacterLimit = 16;
    public string Placeholder = "";
    public bool Focused;
    public Action<string>? OnSubmit;

    /// <summary>
    /// While on screen and not covered, the field holds the typing focus: it takes it when its
    /// panel opens and keeps it when a button beside it is clicked.
    /// </summary>
    public bool HoldsFocus;

    /// <summary>Which characters the field takes; null takes every printable one.</summary>
    public Func<Rune, bool>? Accepts;

    /// <summary>Called once for each typed character the field refuses.</summary>
    public Action<Rune>? OnRefused;

    public void Type(string characters)
    {
        foreach (Rune r in characters.EnumerateRunes())
        {
            if (Rune.IsControl(r))
            {
                continue;
            }
            if (Accepts is not null && !Accepts(r))
            {
                OnRefused?.Invoke(r);
                continue;
            }
            if (CharacterLimit <= 0 || Text.Length + r.Utf16SequenceLength <= CharacterLimit)
            {
                Text += r.ToString();
            }
        }
    }

    public void Backspace()
    {
        if (Text.Length > 0)
        {
            // A character outside the basic plane is two code units; take both.
            int n = Text.Length >= 2 && char.IsSurrogatePair(Text[^2], Text[^1]) ? 2 : 1;
            Text = Text[..^n];
        }
    }
}
