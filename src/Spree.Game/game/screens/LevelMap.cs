using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The level map over the main screen: a page of tiles, one per level of the catalogue, each
/// played level with its stars, the current one framed, the rest locked. A played level (or the
/// current one) is chosen by its tile and plays once; PREV and NEXT turn the pages when the
/// catalogue holds more levels than a page.
/// </summary>
public sealed class LevelMap : Component
{
    /// <summary>The tiles of one page.</summary>
    public const int PerPage = 30;

    public GamesManager Manager = null!;
    public SceneObject Panel = null!;
    public Button[] Tiles = [];
    public Label[] Captions = [];
    public Image[] Backs = [];

    /// <summary>Three pips per tile, in the tiles' order.</summary>
    public Image[] Stars = [];
    public RectNode Frame = null!;
    public Button Prev = null!;
    public Button Next = null!;
    public Label PageText = null!;

    public int Page { get; private set; }

    public bool IsOpen => Panel.ActiveSelf;

    private int Count => Manager.Levels.Length;

    private int Pages => Math.Max(1, (Count + PerPage - 1) / PerPage);

    /// <summary>The main screen's LEVELS: the map opens on the page of the current level.</summary>
    public void Open()
    {
        Manager.PlaySounds(Sounds.Button);
        Manager.MainScreen.SetActive(false);
        Panel.SetActive(true);
        Show(GamesManager.LevelNumber / PerPage);
    }

    /// <summary>CLOSE, or the back key: back to the main screen.</summary>
    public void Close()
    {
        Panel.SetActive(false);
        Manager.MainScreen.SetActive(true);
        Manager.PlaySounds(Sounds.Button);
    }

    public void Turn(int step)
    {
        Manager.PlayCue(Sounds.Tile);
        Show(Page + step);
    }

    /// <summary>A tile pressed: a played level or the current one plays; a locked one does nothing.</summary>
    public void Choose(int slot)
    {
        int index = Page * PerPage + slot;
        if (index < Count && Choosable(index))
        {
            Manager.PlayChosenLevel(index);
        }
    }

    private bool Choosable(int index) => index == GamesManager.LevelNumber || Manager.IsPlayed(index);

    private void Show(int page)
    {
        Page = Math.Clamp(page, 0, Pages - 1);
        Frame.GameObject.SetActive(false);
        for (int slot = 0; slot < Tiles.Length; slot++)
        {
            int index = Page * PerPage + slot;
            bool shown = index < Count;
            Tiles[slot].GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            bool current = index == GamesManager.LevelNumber;
            bool open = Choosable(index);
            int stars = LevelStars.Of(BestRuns.Get(Engine.Prefs, BestRuns.LevelName(Manager.Levels[index].FileName)));
            Tiles[slot].Interactable = open;
            Backs[slot].Color = current ? Palette.Play : open ? Palette.Sky : Rgba.FromBytes(150, 150, 160);
            Captions[slot].Text = open ? Formats.Plain(index + 1) : "LOCK";
            for (int k = 0; k < 3; k++)
            {
                Stars[slot * 3 + k].Color = k < stars ? Palette.Gold : Rgba.FromBytes(90, 90, 100).WithAlpha(open ? 0.6f : 0f);
            }
            if (current)
            {
                Frame.AnchoredPosition = Tiles[slot].GetComponent<RectNode>()!.AnchoredPosition;
                Frame.GameObject.SetActive(true);
            }
        }
        bool paged = Pages > 1;
        Prev.GameObject.SetActive(paged);
        Next.GameObject.SetActive(paged);
        Prev.Interactable = Page > 0;
        Next.Interactable = Page < Pages - 1;
        PageText.Text = paged ? Formats.Plain(Page + 1) + " / " + Formats.Plain(Pages) : "";
    }
}
