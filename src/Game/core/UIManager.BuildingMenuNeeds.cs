using Engine;

namespace Game.Core;

// The building menu's entry points that the panels and the editor call. The menu's buttons, prices and
// animation come with the menu; these keep its set and show or hide panel 7 and the button holder.
public sealed partial class UIManager
{
    /// <summary>The set of buttons of the building menu (no values 1 and 2).</summary>
    public enum ButtonChoise
    {
        buildStructure = 0,
        normalStructure = 3,
        speedUpStucture = 4,
        maxLevelNormalStructure = 5,
        grupWall = 6,
        obstacle = 7,
    }

    /// <summary>The building menu's button holder.</summary>
    public SceneObject? townManagement;

    /// <summary>The set of buttons shown now.</summary>
    public ButtonChoise buttonAppear;

    /// <summary>Shows the button holder with a set of buttons.</summary>
    public void ChooseConstructionButton(int enumButtonAppear)
    {
        townManagement?.SetActive(true);
        buttonAppear = (ButtonChoise)enumButtonAppear;
    }

    /// <summary>Opens (true) or closes (false) the building menu.</summary>
    public void ActiveButtonSelector(bool b)
    {
        PanelAt(PanelSlot.BuildingMenu)?.SetActive(b);
        townManagement?.SetActive(b);
    }
}
