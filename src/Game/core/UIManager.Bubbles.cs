/*
 * Opens one of two bubbles beside the purse and hides it again after a few seconds.
 * ShowUserStatCurrency picks the bubble, restarts the shared timer timeBubbleUserStat and writes
 * the texts from Stats and the production totals. StepBubbleTimer then adds frame time and hides
 * both bubbles. The texts are set only on opening, so a later change in the numbers shows at the
 * next opening.
 */
using Engine;

namespace Game.Core;

// The detail bubbles of the purse: maximum and hourly production, or crystals and crystal points.
public sealed partial class UIManager
{
    public const float BubbleSeconds = 5f;

    /// <summary>Opens the detail bubble of a currency: 0 coin, 1 mana, 2 dark mana, 3 crystals; other values act as 0.</summary>
    public void ShowUserStatCurrency(int typeStatCurrency)
    {
        timeBubbleUserStat = 0;
        var isCrystal = typeStatCurrency == 3;
        bubbleUserStatCurrency?.SetActive(!isCrystal);
        bubbleCrystalDetail?.SetActive(isCrystal);

        var stats = Stats;
        // The bubble is already switched on here, so without stats it keeps its earlier texts
        // until the timer hides it.
        if (stats == null)
        {
            return;
        }

        // Written back into the stats, so a missing value reads "0 Crystal points" instead of a
        // line with no number.
        stats.crystalPoints ??= "0";
        switch (typeStatCurrency)
        {
            case 1:
                FillBubble(bubbleUserStatCurrency, MaxLine(stats.maxMana), ProductionLine(totalManaProductionRate));
                // Coin, mana and dark mana share this bubble. Its height is counted from the fixed
                // base, not its present place, so repeated openings don't drift: base 100 and row
                // -80 give 100 - 80 + 20 = 40.
                SetLocalY(bubbleUserStatCurrency, fixedPosYBubbleUserStatCurrency + GetLocalY(ButtonPlusMana?.Parent) + 20);
                break;
            case 2:
                FillBubble(bubbleUserStatCurrency, MaxLine(stats.maxDarkMana), ProductionLine(totalDarkmanaProductionRate));
                SetLocalY(bubbleUserStatCurrency, fixedPosYBubbleUserStatCurrency + GetLocalY(buttonPlusDarkMana?.Parent) + 10);
                break;
            case 3:
                FillBubble(bubbleCrystalDetail, (stats.crystal ?? string.Empty) + " Crystals", stats.crystalPoints + " Crystal points");
                break;
            default:
                FillBubble(bubbleUserStatCurrency, MaxLine(stats.maxCoin), ProductionLine(totalCoinProductionRate));
                SetLocalY(bubbleUserStatCurrency, fixedPosYBubbleUserStatCurrency);
                break;
        }
    }

    // every frame while a bubble shows
    private void StepBubbleTimer()
    {
        // A missing bubble counts as hidden.
        if (bubbleUserStatCurrency is not { ActiveSelf: true } && bubbleCrystalDetail is not { ActiveSelf: true })
        {
            return;
        }

        timeBubbleUserStat += Time.DeltaTime;
        if (timeBubbleUserStat > BubbleSeconds)
        {
            bubbleUserStatCurrency?.SetActive(false);
            bubbleCrystalDetail?.SetActive(false);
        }
    }

    private static string MaxLine(int max) => "Max : \n" + Plain(max);

    private static string ProductionLine(int perHour) => "Production per hour : \n" + Plain(perHour);

    private static void FillBubble(SceneObject? bubble, string first, string second)
    {
        // The order of the bubble's children matters: child 0 takes the first line, child 1 the
        // second.
        SetText(ChildOf(bubble, 0)?.GetComponent<UiText>(), first);
        SetText(ChildOf(bubble, 1)?.GetComponent<UiText>(), second);
    }
}
