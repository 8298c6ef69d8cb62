// STUB: replaced by the loader's own file on merge
using Engine;

namespace Game.Startup;

public sealed partial class InitialMasterLoader
{
    /// <summary>Set false by the sequence at the start of a step, true by the step's completion.</summary>
    public bool isLoadingFinished;

    /// <summary>Bar steps that fill the loading bar.</summary>
    public int divider = 19;

    /// <summary>The loading bar; may be absent.</summary>
    public UiImage? barLoadingBlue;

    /// <summary>One bar step; the fill stays within 0 to 1.</summary>
    public void UpdateBarLoadingBlue()
    {
        if (barLoadingBlue != null)
        {
            barLoadingBlue.FillAmount = barLoadingBlue.FillAmount + (1f / divider);
        }
    }
}
