using System.Collections;
using Game.Model;

namespace Game.Core;

public sealed partial class UIManager
{
    // The HUD's figures come with the HUD; until then the counter has nothing to move.
    private partial IEnumerator GradualCounter(TypePurchase currency)
    {
        yield break;
    }
}
