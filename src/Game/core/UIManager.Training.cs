using System.Collections;
using Engine;

namespace Game.Core;

// The purse copies of the panels that show it (each takes the HUD's figures and bars as they are
// drawn), the close of the training speed-up pop-up, and the save of the army.
public sealed partial class UIManager
{
    /// <summary>At the end of the frame, starts the army and potion report (3006) on the request manager.</summary>
    public IEnumerator SaveDataPlayer()
    {
        yield return Wait.EndOfFrame;
        if (GameManager._instance?.postManager is { IsDestroyed: false } post)
        {
            post.StartRoutine(post.PostUserArmyAndPotion());
        }
    }

    /// <summary>Hides the battle HUD's training speed-up pop-up.</summary>
    public void ClosePopUpConfirmSpeedUpTrainArmy() => GameManager._instance?.attackManager?.attackUI?.speedUpPopUpArmyGo?.SetActive(false);

    partial void RedrawPanelCopies()
    {
        var training = GameManager._instance?.trainArmyManager?.trainArmyUI;
        if (training == null || training.IsDestroyed)
        {
            return;
        }

        CopyFigure(training.userCoinText, goldText, coinUIUser);
        CopyFigure(training.userManaText, manaText, manaUIUser);
        CopyFigure(training.userDarkManaText, darkManaText, darkManaUIUser);
        SetText(training.userCrystalText, crystalUIUser ?? string.Empty);
        CopyFill(training.userCoinBar, barGold);
        CopyFill(training.userManaBar, barMana);
        CopyFill(training.userDarkManaBar, barDarkMana);
    }

    // the copy shows what the HUD's text shows, its number kept as a number
    private static void CopyFigure(UiText? copy, UiText? original, int shown)
    {
        if (copy == null)
        {
            return;
        }

        if (original == null)
        {
            copy.SetNumber(shown);
        }
        else if (original.TryGetNumber(out var n))
        {
            copy.SetNumber(n);
        }
        else
        {
            copy.Text = original.Text;
        }
    }

    private static void CopyFill(UiImage? copy, UiImage? original)
    {
        if (copy != null && original != null)
        {
            copy.FillAmount = original.FillAmount;
        }
    }
}
