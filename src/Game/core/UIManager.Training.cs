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

        SetText(training.userCoinText, goldText?.Text ?? Plain(coinUIUser));
        SetText(training.userManaText, manaText?.Text ?? Plain(manaUIUser));
        SetText(training.userDarkManaText, darkManaText?.Text ?? Plain(darkManaUIUser));
        SetText(training.userCrystalText, crystalUIUser ?? string.Empty);
        CopyFill(training.userCoinBar, barGold);
        CopyFill(training.userManaBar, barMana);
        CopyFill(training.userDarkManaBar, barDarkMana);
    }

    private static void CopyFill(UiImage? copy, UiImage? original)
    {
        if (copy != null && original != null)
        {
            copy.FillAmount = original.FillAmount;
        }
    }
}
