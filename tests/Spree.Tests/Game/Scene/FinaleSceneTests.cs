/*
 * Builds the track of each level in turn and checks that its finale area holds the one handler its
 * Finale kind asks for, a stake or a stair. Both kinds must use the same finale camera. For a
 * stair, the row of markers ahead of the handler is measured as well, because the climb depends on
 * their number, order and distance.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Scene;

[Collection(GameStateCollection.Name)]
public class FinaleSceneTests
{
    [Fact]
    public void EveryLevelEndsOnTheFinaleItAsksFor()
    {
        var h = new GameHarness();
        VirtualCamera finaleCamera = h.Engine.Find("FinaleCamera")!.GetComponent<VirtualCamera>()!;
        foreach (LevelManager level in h.Gm.Levels)
        {
            // A scene builds only the track of the level in play; the others are built here, as on their first activation.
            level.BuildContent();
            SceneNode area = level.Node.Find("Finale")!;
            // Both handlers are looked up whatever the kind, so a level that built the wrong one,
            // or both, fails.
            StairHandler? stair = area.Find("StairHandler")?.Object.GetComponent<StairHandler>();
            StakeHandler? stake = area.Find("StakeHandler")?.Object.GetComponent<StakeHandler>();
            string where = level.SourceName;
            if (level.Finale == FinaleKind.Stake)
            {
                Assert.Null(stair);
                Assert.NotNull(stake);
                Assert.NotEmpty(stake.StakeBox);
                Assert.Same(finaleCamera, stake.virtualCamera);
                continue;
            }
            Assert.Null(stake);
            Assert.NotNull(stair);
            Assert.NotEmpty(stair.StairBox);
            Assert.Same(finaleCamera, stair.virtualCamera);
            Assert.NotNull(stair.virtualCamera!.CameraOffset);
            // The handler's own volume, carried by a kinematic body, is what meets the markers.
            Assert.True(stair.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(stair.GetComponent<BoxCollider>()!.IsTrigger);

            // Enough markers for a stair of 50 (five boxes each), all met before the forward move gives up.
            float spot = stair.Node.Position.Z - FinaleSceneBuilder.HandlerLead;
            var markers = new List<SceneNode>();
            foreach (SceneNode n in area.Children)
            {
                if (n.Object.CompareTag(SceneNames.WinTag))
                {
                    markers.Add(n);
                }
            }
            // 50 boxes at five to a marker need 10 markers, so the tenth, index 9, is the one that
            // must lie before endPosition below.
            Assert.True(markers.Count >= 10, $"{where}: {markers.Count} markers");
            for (int k = 0; k < markers.Count; k++)
            {
                SceneNode m = markers[k];
                Assert.True(m.Object.GetComponent<BoxCollider>() is { IsTrigger: true, Enabled: true }, where);
                Assert.True(m.ChildCount > 0, where);
                Assert.True(m.Position.Z > spot + 2f, $"{where}: marker {k} at {m.Position.Z}, stair at {spot}");
                // Markers must come in child order with strictly rising z; two at the same depth
                // would fail.
                Assert.True(k == 0 || m.Position.Z > markers[k - 1].Position.Z, where);
                // Labels that are still hidden count too.
                Assert.NotNull(m.Object.GetComponentInChildren<WorldLabel>(includeInactive: true));
            }
            Assert.True(markers[9].Position.Z < stair.endPosition.Z, $"{where}: tenth marker at {markers[9].Position.Z}");
        }
    }
}
