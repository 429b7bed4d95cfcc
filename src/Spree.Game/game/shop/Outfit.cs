using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A look for a runner: the shirt, the trousers, a hat and the colour of its carriers, with a
/// price in coins. The id is kept in saved files, so it never changes.
/// </summary>
public sealed record Outfit(string Id, string Name, int Price, Rgba Body, Headwear? Hat = null, Rgba HatColor = default, Rgba? Legs = null, Rgba? Carrier = null)
{
    /// <summary>The carriers' shirts: the outfit's own colour, or a shade of the runner's shirt.</summary>
    public Rgba CarrierBody => Carrier ?? Body.Scaled(0.85f);

    /// <summary>Puts the outfit on a runner's character; the face and hair stay the runner's own.</summary>
    public void Dress(CharacterModel model)
    {
        model.Body = Body;
        model.Legs = Legs;
        model.Hat = Hat;
        model.HatColor = HatColor;
    }

    /// <summary>Dresses a runner's carrier to match: its shirt only, bareheaded.</summary>
    public void DressCarrier(CharacterModel model) => model.Body = CarrierBody;
}
