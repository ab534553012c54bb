/*
 * Gives the game popup, sound and button controllers that only announce themselves to the service
 * locator, and a back-button command whose execution has no effect. The PlayConnection overloads
 * accept a name or a track and return without playing anything.
 */
using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie
{
    public interface IPopupController
    {
    }

    public class PopupController : IPopupController
    {
        public PopupController() => ServiceLocator.Set<IPopupController>(this);

        /// <summary>
        /// The inferred type argument files this object under PopupController, a second key beside
        /// the IPopupController one set in the constructor.
        /// </summary>
        [PostConstruct]
        public void PostConstruct() => ServiceLocator.Set(this);
    }

    public interface ISoundEngine
    {
        void PlayConnection(string connectionName);
        void PlayConnection(int track);
    }

    public class SoundEngine : ISoundEngine
    {
        [PostConstruct]
        public void PostConstruct() => ServiceLocator.Set<ISoundEngine>(this);

        public void PlayConnection(string connectionName)
        {
        }

        public void PlayConnection(int track)
        {
        }
    }

    public class ButtonController
    {
        [PostConstruct]
        public void PostConstruct() => ServiceLocator.Set(this);
    }

    public class BackButtonCommand : Command
    {
        public override void Execute() { }
    }
}
