/*
 * Adds toolboxNumber to the player's toolboxes and announces it with UpdateToolbox, or refuses a
 * payment that the stock does not cover.
 */
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Applies a signed number of toolboxes.</summary>
public class ChangeToolboxCommand : Command
{
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public int toolboxNumber { get; set; }

    public override void Execute()
    {
        var detail = playerModel.Detail;
        // With 3 toolboxes, -3 is accepted and leaves 0, while -4 is refused and leaves the count
        // as it is.
        if (toolboxNumber < 0 && detail.toolbox + toolboxNumber < 0)
        {
            Wallet.Refuse(soundEngine, dispatcher, null, "toolboxes", toolboxNumber, detail.toolbox);
            return;
        }

        detail.toolbox += toolboxNumber;
        dispatcher.Dispatch(GameEvent.UpdateToolbox);
    }
}
