using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

// Falls after an obstacle hit, the idle stop when the race is decided, and thefts.
public sealed partial class PlayerManager
{
    public void FallAndStartMove()
    {
        canMove = false;
        animator.SetTrigger(CurrentPathType != SceneNames.LeftPath ? RunnerAnimator.FallLeft : RunnerAnimator.FallRight);
        foreach (SceneObject carrier in StakerPlayer)
        {
            carrier.GetComponent<Animator>()?.SetTrigger(CarrierAnimator.Idle);
        }
        Invoke(nameof(GetUpandStartWalk), 3f);
    }

    [DelayedCall]
    public void GetUpandStartWalk()
    {
        if (HeldByResult)
        {
            // Down when the race was decided: it stays where the result stopped it, idle.
            return;
        }
        animator.SetTrigger(RunnerAnimator.Walk);
        foreach (SceneObject carrier in StakerPlayer)
        {
            carrier.GetComponent<Animator>()?.SetTrigger(CarrierAnimator.Run);
        }
        canMove = true;
    }

    public void StopMoveGameover()
    {
        animator.SetTrigger(RunnerAnimator.Idle);
        foreach (SceneObject carrier in StakerPlayer)
        {
            carrier.GetComponent<Animator>()?.SetTrigger(CarrierAnimator.Idle);
        }
    }

    /// <summary>Keeps the first <paramref name="stakerIndex"/> carriers' worth of purchases and drops carrier <paramref name="stakerIndex"/>.</summary>
    public void CaughtbyThief(int stakerIndex)
    {
        MyValuation = 0;
        CollectedItemCounter = stakerIndex * StackLimit;
        int kept = Math.Clamp(CollectedItemCounter, 0, CollectedValues.Count);
        for (int i = 0; i < kept; i++)
        {
            MyValuation = Tally.Add(MyValuation, CollectedValues[i]);
        }
        CollectedValues.RemoveRange(kept, CollectedValues.Count - kept);
        string prefix = isBot ? GamesManager.Instance?.BotPrefix ?? GamesManager.BotName + " " : "You ";
        Formats.ShowPlain(MyValuationText, prefix, MyValuation);
        if (stakerIndex >= 0 && stakerIndex < StakerPlayer.Length)
        {
            DropCarrier(StakerPlayer[stakerIndex]);
        }
    }

    /// <summary>
    /// Leaves a falling copy of the carrier on the track. The carrier is put away first, so the
    /// copy is made inactive and loses its carrier behaviour before it ever wakes: a copy that
    /// woke as a carrier would pull the race camera back.
    /// </summary>
    private void DropCarrier(SceneObject carrier)
    {
        bool shown = carrier.ActiveSelf;
        carrier.SetActive(false);
        SceneObject copy = Engine.Instantiate(carrier, carrier.Node.Position, carrier.Node.Rotation);
        copy.Node.LocalScale = new Vector3(1.4f);
        Stacker? behaviour = copy.GetComponent<Stacker>();
        if (behaviour is not null)
        {
            copy.RemoveComponent(behaviour);
        }
        copy.SetActive(shown);
        copy.GetComponent<Animator>()?.SetTrigger(CarrierAnimator.Fall);
    }
}
