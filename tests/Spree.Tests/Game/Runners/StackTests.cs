/*
 * Tests how a runner's purchases appear as gift boxes on the carriers behind it and how they are
 * lost again. Stack fills the carriers box by box and Boxes reads them back; the tests then rob a
 * carrier, throw boxes from it or let the thief take it. AmountCollected counts boxes,
 * CollectedValues holds the prices and MyValuation their sum; the tests set these separately,
 * since the count may be larger than the number of prices. The cool-down and the final comparison
 * of spending are tested here too. ShopFixture gives a fresh game for each case.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Runners;

/// <summary>
/// CameraManager and GamesManager are reached through statics, so these tests share a collection
/// with the others that touch them and do not run beside them.
/// </summary>
[Collection(GameStateCollection.Name)]
public class StackTests
{
    /// <summary>
    /// The count has to be raised before each call, because IncreaseGiftOnStacker picks the carrier
    /// and box from it and shows one box at a time. No prices are recorded here; tests that need
    /// them add them.
    /// </summary>
    private static void Stack(PlayerManager runner, int count)
    {
        for (int i = 1; i <= count; i++)
        {
            runner.AmountCollected = i;
            runner.IncreaseGiftOnStacker();
        }
    }

    /// <summary>
    /// One number per carrier, negated if the carrier is inactive. An empty inactive carrier still
    /// gives 0, but one that kept two boxes gives -2 and fails the comparison. It also checks that
    /// BoxNumber matches the boxes really shown.
    /// </summary>
    private static int[] Boxes(PlayerManager runner)
    {
        var boxes = new int[runner.StakerPlayer.Length];
        for (int k = 0; k < boxes.Length; k++)
        {
            Stacker s = ShopFixture.Carrier(runner, k);
            boxes[k] = runner.StakerPlayer[k].ActiveSelf ? s.BoxNumber : -s.BoxNumber;
            int shown = 0;
            foreach (SceneObject b in s.GiftBox)
            {
                shown += b.ActiveSelf ? 1 : 0;
            }
            Assert.Equal(s.BoxNumber, shown);
        }
        return boxes;
    }

    /// <summary>
    /// Box n belongs to carrier (n - 1) / 6, rounded down: box 7 is the first on carrier 1, and box
    /// 13 the first on carrier 2. Eight carriers with six boxes each are full at 48.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(6, new[] { 6, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(7, new[] { 6, 1, 0, 0, 0, 0, 0, 0 })]
    [InlineData(13, new[] { 6, 6, 1, 0, 0, 0, 0, 0 })]
    [InlineData(48, new[] { 6, 6, 6, 6, 6, 6, 6, 6 })]
    [InlineData(49, new[] { 6, 6, 6, 6, 6, 6, 6, 6 })] // counted, not shown
    [InlineData(50, new[] { 6, 6, 6, 6, 6, 6, 6, 6 })]
    public void CarrierKShowsBoxesSixKPlusOneToSixKPlusSix(int count, int[] expected)
    {
        var f = new ShopFixture();
        Stack(f.Player, count);
        // Active carriers hold boxes; an inactive one holds none.
        Assert.Equal(expected, Boxes(f.Player));
    }

    [Fact]
    public void ACountWhoseCarrierIsMissingShowsNothing()
    {
        var f = new ShopFixture();
        // Two carriers are left, so box 13, which belongs to the third, has nowhere to go and must
        // be passed over without an exception.
        f.Player.StakerPlayer = f.Player.StakerPlayer[..2];
        Stack(f.Player, 13);
        Assert.Equal([6, 6], Boxes(f.Player));
    }

    [Fact]
    public void ThePlayersNewCarriersPullTheCameraBackTheBotsDoNot()
    {
        var f = new ShopFixture();
        // Lets the camera come to rest, so that start is a settled position to measure from.
        f.H.Seconds(1f);
        ThirdPersonFollow rig = CameraManager.Instance!.camV1thirdPerson;
        Vector3 start = rig.ShoulderOffset;
        // Thirteen boxes bring out three carriers, yet the bot's must leave the camera alone.
        Stack(f.Bot, 13);
        f.H.Seconds(1f);
        Assert.Equal(start, rig.ShoulderOffset);

        // Each glide starts from wherever the camera is, so let the first one arrive.
        Stack(f.Player, 6);
        f.H.Seconds(1f);
        // Six boxes need one carrier, so there is one pull of half a unit up and back. The seventh
        // brings the second carrier and the total becomes a whole unit.
        AssertClose(start + new Vector3(0, 0.5f, -0.5f), rig.ShoulderOffset);
        f.Player.AmountCollected = 7;
        f.Player.IncreaseGiftOnStacker();
        f.H.Seconds(1f);
        AssertClose(start + new Vector3(0, 1f, -1f), rig.ShoulderOffset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterALaneChangeTheCarriersKeepCloseBehindTheirRunnerButAStolenOneTumblesWhereItWas(bool bot)
    {
        var f = new ShopFixture();
        PlayerManager r = bot ? f.Bot : f.Player;
        Stack(r, 13);
        f.H.Seconds(1f);
        // Where carrier k belongs, in the runner's local space: the body's position plus the
        // carrier's place in the formation.
        Vector3 Place(int k) => r.PlayerBody.Node.LocalPosition + CarrierBuilder.FormationOffset(k);
        for (int k = 0; k < 3; k++)
        {
            Assert.True(Vector3.Distance(ShopFixture.Carrier(r, k).Node.LocalPosition, Place(k)) < 1e-3f);
        }

        // Across most of the road in one frame: trotting at its own pace a carrier would need more than a second.
        r.PlayerBody.Node.LocalPosition += new Vector3(2.5f, 0f, 0f);
        // The leash length is read from the first carrier and used as the limit for all three.
        float leash = ShopFixture.Carrier(r, 0).GetComponent<CarrierLeash>()!.MaxLag;
        for (int frame = 0; frame < 30; frame++)
        {
            f.H.Step();
            for (int k = 0; k < 3; k++)
            {
                // Checked in every frame and not only at the end, since a carrier that lagged and
                // then caught up would otherwise pass.
                Assert.True(Vector3.Distance(ShopFixture.Carrier(r, k).Node.LocalPosition, Place(k)) <= leash + 1e-4f, $"frame {frame}: carrier {k}");
            }
        }

        Stacker stolen = ShopFixture.Carrier(r, 2);
        stolen.DisableBoxAndInactive();
        // World position, because a robbed carrier is taken off its runner and its local position
        // no longer relates to the formation.
        Vector3 from = stolen.Node.Position;
        r.PlayerBody.Node.LocalPosition -= new Vector3(2.5f, 0f, 0f);
        f.H.Seconds(0.5f);
        // The bound is 2.15 * 0.5 + 0.05 = 1.125, well short of the 2.5 the body jumped, so a
        // carrier dragged along with its runner would break it.
        Assert.True(Vector3.Distance(from, stolen.Node.Position) <= 2.15f * 0.5f + 0.05f, $"the stolen carrier went from {from} to {stolen.Node.Position}");
    }

    [Theory]
    [InlineData(false, "YOU ")]
    [InlineData(true, "Ann ")]
    public void ARobbedCarrierTakesTheNewestPurchasesAndGoesHomeEmpty(bool bot, string labelStart)
    {
        var f = new ShopFixture();
        PlayerManager r = bot ? f.Bot : f.Player;
        int[] prices = [1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000];
        r.CollectedValues.AddRange(prices);
        r.MyValuation = 55000;
        Stack(r, 9);
        // The count is set one above the nine boxes shown, so the test can see that the robbery
        // subtracts the three boxes the carrier holds: 10 - 3 = 7.
        r.AmountCollected = 10; // ten boxes, the robbed carrier holds three of them
        Stacker c = ShopFixture.Carrier(r, 1);
        Assert.Equal(3, c.BoxNumber);

        c.DisableBoxAndInactive();

        Assert.Equal(7, r.AmountCollected);
        Assert.Equal(prices[..7], r.CollectedValues);
        // The newest three prices go, 8000 + 9000 + 10000 = 27000, and 55000 - 27000 = 28000. The
        // label shows what is left of the 1000000, here 972000.
        Assert.Equal(28000, r.MyValuation);
        Assert.Equal(labelStart + (1000000 - 28000), r.MyValuationText.Text);
        Assert.Equal(0, c.BoxNumber);
        Assert.All(c.GiftBox, b => Assert.False(b.ActiveSelf));
        // Without a parent the fallen carrier stays behind while its runner moves on.
        Assert.Null(c.Node.Parent);
        Assert.Equal(1, c.GetComponent<Animator>()!.CountFired(CarrierAnimator.Fall));

        // The carrier goes home after about 1.5 seconds: it is still visible at 1.4, and by 1.6
        // hidden, back under its runner and in its old place.
        f.H.Seconds(1.4f);
        Assert.True(c.GameObject.ActiveSelf);
        f.H.Seconds(0.2f);
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Same(r.Node, c.Node.Parent);
        Assert.Equal(CarrierBuilder.FormationOffset(1), c.Node.LocalPosition);

        // Emptied and home: the next purchase for it shows its first box again.
        r.AmountCollected = 7;
        // Count 7 is the first box of carrier 1, so this call fails to show it unless the robbery
        // really emptied the carrier.
        r.IncreaseGiftOnStacker();
        Assert.True(c.GameObject.ActiveSelf);
        Assert.Equal(1, c.BoxNumber);
    }

    [Fact]
    public void ARobberyBeyondTheRecordedPricesTakesPricesWhileThereAreAnyAndStillLowersTheCount()
    {
        var f = new ShopFixture();
        PlayerManager r = f.Player;
        // Two purchases and three pickup boxes: five boxes, two prices.
        r.CollectedValues.AddRange([4000, 8000]);
        r.MyValuation = 12000;
        Stack(r, 3);
        r.AmountCollected = 5;

        // The carrier shows three boxes, so the count drops from 5 to 2. Only two prices exist;
        // both are taken and the third box has none to take, which must neither throw nor push the
        // sum below 0.
        ShopFixture.Carrier(r, 0).DisableBoxAndInactive();

        Assert.Equal(2, r.AmountCollected);
        Assert.Empty(r.CollectedValues);
        Assert.Equal(0, r.MyValuation);
        Assert.Equal("YOU 1000000", r.MyValuationText.Text);
    }

    /// <summary>
    /// The carrier shows two boxes while the count is 0. The count must not become -2, and no price
    /// may be taken, but the carrier is still emptied.
    /// </summary>
    [Fact]
    public void RobbingARunnerWithNoBoxesChangesNoCount()
    {
        var f = new ShopFixture();
        PlayerManager r = f.Player;
        Stack(r, 2);
        r.AmountCollected = 0;
        r.CollectedValues.Add(4000);
        r.MyValuation = 4000;
        // A marker text: if it survives, the label was not rewritten.
        r.MyValuationText.Text = "before";

        ShopFixture.Carrier(r, 0).DisableBoxAndInactive();

        Assert.Equal(0, r.AmountCollected);
        Assert.Equal(4000, r.MyValuation);
        Assert.Equal("before", r.MyValuationText.Text);
        Assert.Equal(0, ShopFixture.Carrier(r, 0).BoxNumber);
    }

    [Fact]
    public void TwoThrowsGoToOppositeSidesAndTheBoxesHideTwoSecondsLater()
    {
        var f = new ShopFixture();
        Stack(f.Player, 2);
        Stacker c = ShopFixture.Carrier(f.Player, 0);
        Animator anim = c.GetComponent<Animator>()!;
        // Read rather than assumed, so the test holds whichever side comes first.
        bool firstLeft = c.isLeft;
        SceneObject top = c.GiftBox[1];

        // A throw takes three calls in this order: BoxDisable lowers the number and fires the
        // arm's trigger, BoxInHand hangs the box on that hand, and BoxThrow lets it go. By the end
        // the side has changed for the next throw.
        c.BoxDisable();
        Assert.Equal(1, c.BoxNumber);
        Assert.Equal(1, anim.CountFired(firstLeft ? CarrierAnimator.Left : CarrierAnimator.Right));
        c.BoxInHand();
        Assert.Same(firstLeft ? c.LeftHandParent : c.RightHandParent, top.Node.Parent);
        Assert.Equal(Vector3.Zero, top.Node.LocalPosition);
        c.BoxThrow();
        Assert.Null(top.Node.Parent);
        Rigidbody body = top.GetComponent<Rigidbody>()!;
        // The body must stop being kinematic, or physics would not carry the box away with the
        // velocity set on it.
        Assert.False(body.IsKinematic);
        Assert.Equal(firstLeft ? -1 : 1, Math.Sign(body.Velocity.X));
        Assert.True(body.Velocity.Z > 0);
        Assert.NotEqual(firstLeft, c.isLeft);

        Assert.Contains(top.Name + " will off after 2 second", f.H.Log.Lines);
        // Spaces the throws a second apart, so the two boxes are due to hide at different times.
        f.H.Seconds(1f);

        SceneObject last = c.GiftBox[0];
        c.BoxDisable();
        c.BoxInHand();
        c.BoxThrow();
        Assert.Equal(firstLeft ? 1 : -1, Math.Sign(last.GetComponent<Rigidbody>()!.Velocity.X));
        Assert.Equal(firstLeft, c.isLeft);

        // The second box is watched on both sides of its two seconds: still there after 1.9, gone
        // after 2.1.
        f.H.Seconds(1.9f);
        Assert.True(last.ActiveSelf);
        Assert.DoesNotContain(last.Name + " off", f.H.Log.Lines);
        f.H.Seconds(0.2f);
        Assert.False(last.ActiveSelf);
        Assert.Contains(last.Name + " off", f.H.Log.Lines);
    }

    [Fact]
    public void ThrowingFromACarrierThatShowsNoBoxDoesNothing()
    {
        var f = new ShopFixture();
        Stack(f.Player, 1);
        Stacker c = ShopFixture.Carrier(f.Player, 0);
        c.BoxDisable();
        c.BoxInHand();
        c.BoxThrow();
        Assert.Equal(0, c.BoxNumber);
        // Side and triggers are noted after the only box has been thrown, so any change seen below
        // comes from the empty throw.
        bool side = c.isLeft;
        Animator anim = c.GetComponent<Animator>()!;
        anim.ClearFired();

        // Now empty: every step of a throw is a no-op.
        c.BoxDisable();
        c.BoxInHand();
        c.BoxThrow();
        Assert.Equal(0, c.BoxNumber);
        Assert.Equal(side, c.isLeft);
        Assert.Empty(anim.FiredTriggers);
        // Box 0 is left out because it was really thrown and no longer hangs on the carrier; the
        // others must not have moved.
        Assert.All(c.GiftBox[1..], b => Assert.Same(c.Node, b.Node.Parent));
    }

    [Fact]
    public void CoolDownLastsTwoSecondsAndASecondCallDoesNotExtendIt()
    {
        var f = new ShopFixture();
        f.H.Seconds(2.5f); // let the start's own cool-downs run out
        PlayerManager r = f.Player;
        r.ActiveCoolDown();
        f.H.Seconds(1f);
        // Called halfway through. The cool-down must still hold at 1.95 seconds and be over at
        // 2.05; had this call restarted it, it would last until 3.
        r.ActiveCoolDown();
        f.H.Seconds(0.95f);
        Assert.True(r.cooldown);
        f.H.Seconds(0.1f);
        Assert.False(r.cooldown);
    }

    /// <summary>
    /// The first number is the bot's spending minus the player's. A tie counts as a win for the
    /// player, and one coin more for the bot is a loss.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void TheBotMustSpendStrictlyMoreToWin(int botMinusPlayer, bool won)
    {
        var f = new ShopFixture();
        f.Player.MyValuation = 40000;
        f.Bot.MyValuation = 40000 + botMinusPlayer;
        f.Player.CheckScoreForPlayer();

        Assert.Equal(!won, GamesManager.isGameOver);
        Assert.Equal(!won, f.H.Log.Lines.Contains("Bot Score is High"));
        Assert.Equal(won, f.H.Gm.WinAreaConfetti.ActiveSelf);
        // The bot stops whatever the result, while the player may go on only after a win.
        Assert.False(f.Bot.canMove);
        Assert.Equal(won, f.Player.canMove);
    }

    [Fact]
    public void CaughtByThiefKeepsTheFirstCarriersWorthAndDropsAFallingCopyWithoutCarrierBehaviour()
    {
        var f = new ShopFixture();
        PlayerManager r = f.Player;
        for (int i = 1; i <= 15; i++)
        {
            // Prices of 100 to 1500, one for each box; fifteen boxes fill two carriers and put
            // three on the third.
            r.CollectedValues.Add(i * 100);
        }
        Stack(r, 15);
        f.H.Seconds(3f); // the camera has glided back for three carriers
        ThirdPersonFollow rig = CameraManager.Instance!.camV1thirdPerson;
        Vector3 settled = rig.ShoulderOffset;
        SceneObject c = r.StakerPlayer[2];
        Vector3 at = c.Node.Position;

        // Index 2 means that two carriers stay, so the first 2 * 6 = 12 prices are kept and the
        // last three dropped.
        r.CaughtbyThief(2);

        Assert.Equal(12, r.CollectedValues.Count);
        Assert.Equal(7800, r.MyValuation); // 100 + ... + 1200
        // This label gives the sum itself, unlike the one after a robbery, which gives what is
        // left of the 1000000.
        Assert.Equal("You 7800", r.MyValuationText.Text);
        Assert.Equal(12, r.CollectedItemCounter);
        Assert.Equal(2, r.ReturnLastStakerNum());
        Assert.False(c.ActiveSelf);
        // The real carrier stays under its runner, hidden, so the copy is found as a scene root of
        // the same name. Single also proves that there is just one.
        SceneObject copy = f.E.Roots.Single(o => o.Name == c.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(copy.GetComponent<Stacker>());
        Assert.Equal(new Vector3(1.4f), copy.Node.LocalScale);
        Assert.Equal(at, copy.Node.Position);
        Assert.Equal(1, copy.GetComponent<Animator>()!.CountFired(CarrierAnimator.Fall));
        // The copy carries the same three boxes the carrier was showing, 15 - 12.
        Assert.Equal(3, copy.Node.Children.Count(n => n.Object.ActiveSelf && n.Object.GetComponent<GiftBox>() is not null));

        // Only the carrier that went away moves the camera; the copy never woke as a carrier.
        f.H.Seconds(2f);
        AssertClose(settled + new Vector3(0, -1f, 1f), rig.ShoulderOffset);
        // The thief cuts the prices but leaves the box count alone, whereas a robbery lowers both.
        Assert.Equal(15, r.AmountCollected);
    }

    /// <summary>
    /// Carriers are numbered 0 to 7. Index 8 would keep up to 48 prices, so all three stay and sum
    /// to 600; index -1 keeps none, which gives 0.
    /// </summary>
    [Theory]
    [InlineData(8)] // no such carrier
    [InlineData(-1)]
    public void CaughtByThiefWithoutSuchACarrierOnlyCutsThePrices(int index)
    {
        var f = new ShopFixture();
        PlayerManager r = f.Player;
        r.CollectedValues.AddRange([100, 200, 300]);
        Stack(r, 3);
        int roots = f.E.Roots.Count;

        r.CaughtbyThief(index);

        Assert.Equal(index < 0 ? 0 : 600, r.MyValuation);
        // An unchanged number of roots shows that no falling copy was made.
        Assert.Equal(roots, f.E.Roots.Count);
        Assert.True(r.StakerPlayer[0].ActiveSelf);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because a glide over many frames does not land
    /// on the exact floating-point value.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
