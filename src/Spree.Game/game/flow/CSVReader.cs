using Spree.Platform;

namespace Spree.Game;

/// <summary>The list of runner names, read from the "NameData" text resource.</summary>
public sealed class CSVReader : Component
{
    public static CSVReader? mInstance;

    public List<string> NameList = new();
    public int TotalCount;

    public static void ResetStatics() => mInstance = null;

    protected override void Awake()
    {
        if (mInstance is null || mInstance.IsDestroyed)
        {
            mInstance = this;
        }
        // Fill the list before anyone draws a name from it.
        ReadData();
    }

    public void ReadData()
    {
        NameList.Clear();
        string text = Engine.Services.Resources?.LoadText("NameData") ?? "";
        string[] pieces = text.Split('\n');
        // The first piece is the header; the piece after the last line feed is not a line.
        for (int i = 1; i < pieces.Length - 1; i++)
        {
            NameList.Add(pieces[i].Split(',')[0]);
        }
        TotalCount = NameList.Count;
    }

    public string GetNameAtIndex(int index) => NameList[index];

    /// <summary>True when at least one name has no more than <paramref name="units"/> UTF-16 code units.</summary>
    public bool HasNameOfAtMost(int units)
    {
        for (int i = 0; i < TotalCount; i++)
        {
            if (NameList[i].Length <= units)
            {
                return true;
            }
        }
        return false;
    }
}
