/*
 * Holds the scene context's two message managers; either may be null.
 */
namespace Game.Core;

public sealed partial class GameManager
{
    public SuperMessageManager? superMessageManager;
    public MessageManager? messageManager;
}
