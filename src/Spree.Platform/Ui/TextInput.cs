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

    public void Type(string characters)
    {
        foreach (char ch in characters)
        {
            if (!char.IsControl(ch) && (CharacterLimit <= 0 || Text.Length < CharacterLimit))
            {
                Text += ch;
            }
        }
    }

    public void Backspace()
    {
        if (Text.Length > 0)
        {
            Text = Text[..^1];
        }
    }
}
