/*
 * Gives four Command types an Execute that returns at once, so running one does no loading,
 * saving, pausing or quitting itself.
 */
using Shelter.Wiring;

namespace Kelvane.Zombie
{
    public class LoadDataCommand : Command
    {
        public override void Execute() { }
    }

    public class AutoSaveGameCommand : Command
    {
        public override void Execute() { }
    }

    public class PauseCommand : Command
    {
        public override void Execute() { }
    }

    public class QuitGameCommand : Command
    {
        public override void Execute() { }
    }
}
