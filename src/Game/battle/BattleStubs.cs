/*
 * Shares a fighting flag through the service locator, read-only via the interface.
 */
using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public interface IBattleGameBridge
{
    bool IsFighting { get; }
}

public class BattleGameBridge : IBattleGameBridge
{
    public bool IsFighting { get; set; }

    /// <summary>
    /// Registers under the interface type, the key lookups must use.
    /// </summary>
    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set<IBattleGameBridge>(this);
}
