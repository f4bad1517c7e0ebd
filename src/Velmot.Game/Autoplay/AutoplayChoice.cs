namespace Velmot.Game.Autoplay;

/// <summary>Which upgrade a policy wants next, from the levels and prices the HUD shows.</summary>
public static class AutoplayChoice
{
    /// <summary>
    /// The index (0 Speed, 1 Quantity, 2 Power) of the upgrade the policy wants next among those that can
    /// still be raised, or -1 for none. Cheapest: the lowest price. Balanced: the lowest level, the lower
    /// price between equal levels. Idle: none. Ties go to the first button, as a player reading left to right.
    /// The price is not compared with the gold here: the policy waits for what it wants.
    /// </summary>
    public static int Pick(AutoplayPolicy policy, ReadOnlySpan<int> levels, ReadOnlySpan<BigInt> prices, ReadOnlySpan<bool> raisable)
    {
        if (policy == AutoplayPolicy.Idle)
        {
            return -1;
        }

        int pick = -1;
        for (int i = 0; i < raisable.Length; i++)
        {
            if (!raisable[i])
            {
                continue;
            }

            if (pick < 0)
            {
                pick = i;
                continue;
            }

            bool better = policy == AutoplayPolicy.Balanced && levels[i] != levels[pick]
                ? levels[i] < levels[pick]
                : prices[i] < prices[pick];
            if (better)
            {
                pick = i;
            }
        }

        return pick;
    }
}
