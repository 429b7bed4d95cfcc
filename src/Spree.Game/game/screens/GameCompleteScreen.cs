using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The completion screen's lifetime money-spent meter, against a goal of 1,000,000. A race that
/// fills it gives a <see cref="MeterPrize"/>, saved at once in one save with the meter's reset.
/// </summary>
public sealed class GameCompleteScreen : Component
{
    public Label Text_Percentage = null!;
    public Slider slider = null!;

    /// <summary>What the meter gave as it filled in this opening of the screen; null when it did not fill.</summary>
    public MeterPrize? Prize { get; private set; }

    protected override void OnEnable()
    {
        IPreferences prefs = Engine.Prefs;
        // A hand-edited negative total counts as none.
        int old = Math.Max(0, prefs.GetInt(PrefKeys.SpentMoney));
        int total = Tally.Add(old, GamesManager.Instance!._Player[0].MyValuation);
        int goal;
        Prize = null;
        if (total > 999999)
        {
            prefs.SetInt(PrefKeys.SpentMoney, 0);
            goal = 1000000;
            Wardrobe wardrobe = GamesManager.Instance!.OutfitShop?.Wardrobe ?? new Wardrobe(prefs);
            Prize = MeterPrize.Give(wardrobe, prefs);
            // The reset meter and its prize in one save: a file never holds one without the other.
            prefs.Save();
        }
        else
        {
            prefs.SetInt(PrefKeys.SpentMoney, total);
            goal = total;
        }
        SceneObject owner = Engine.CreateObject("meter tween");
        Engine.Tweens.Value(owner, old, goal, 1.0f, ShowMeter).SetDelay(0.25f);
    }

    private void ShowMeter(float v)
    {
        // 250,000 gives a slider value of 0.25 and the text 25%.
        float f = v / 1000000f;
        Text_Percentage.Text = (f * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";
        slider.Value = f;
    }
}
