using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// The game on a level with no items, before the race: runners stand still, so a test moves
/// their bodies into shops and pickups it places off the track.
/// </summary>
public sealed class ShopFixture
{
    private static readonly Lazy<string> EmptyLevels = new(() =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "spree-tests-empty-level-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "empty.json"), """{"name": "Empty", "segments": [{"kind": "straight", "length": 200, "halfWidth": 3}]}""");
        return dir;
    });

    public ShopFixture(int seed = 1)
    {
        H = new GameHarness(seed, options: new GameOptions { LevelsDirectory = EmptyLevels.Value });
        GamesManager.BotName = "Ann";
        H.Step(2);
        // Far apart and away from the track, so each body meets only what a test puts on it.
        MoveBody(Player, new Vector3(-20f, 0f, -30f));
        MoveBody(Bot, new Vector3(20f, 0f, -30f));
        H.Step();
    }

    public GameHarness H { get; }

    public Engine E => H.Engine;

    public PlayerManager Player => H.Player;

    public PlayerManager Bot => H.Bot;

    public static void MoveBody(PlayerManager runner, Vector3 world) => runner.PlayerBody.Node.Position = world;

    /// <summary>A shop standing on the runner's body; it is bought in the next frame.</summary>
    public SceneObject ShopAt(PlayerManager runner, int price = 100) => ShopAt(runner.PlayerBody.Node.Position, price);

    public SceneObject ShopAt(Vector3 world, int price = 100)
    {
        SceneObject shop = E.CreateObject("Shop test");
        shop.Node.Position = world;
        shop.AddComponent(new BoxCollider { IsTrigger = true, Size = ShopBuilder.ShopVolume, Center = new Vector3(0, 1.2f, 0) });
        shop.AddComponent(new Props { MyValue = price });
        return shop;
    }

    public SceneObject CashAt(PlayerManager runner, int amount, int layer = Layers.Cash)
    {
        SceneObject cash = E.CreateObject("Cash test");
        cash.Layer = layer;
        cash.Node.Position = runner.PlayerBody.Node.Position;
        cash.AddComponent(new BoxCollider { IsTrigger = true, Size = ShopBuilder.CashVolume, Center = new Vector3(0, 0.9f, 0) });
        cash.AddComponent(new Money { MyValue = amount });
        return cash;
    }

    /// <summary>Has the runner buy one shop of <paramref name="price"/> (charged 40 times that).</summary>
    public void Buy(PlayerManager runner, int price = 100)
    {
        ShopAt(runner, price);
        H.Step();
    }

    public static Stacker Carrier(PlayerManager runner, int k) => runner.StakerPlayer[k].GetComponent<Stacker>()!;
}
