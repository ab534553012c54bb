/*
 * Declares a notification service contract with one cancel-all call, and an Android implementation
 * that does nothing.
 */
namespace Kelvane.Zombie
{
    public interface INotificationService
    {
        void CancelAllMessage();
    }

    public class AndroidNotificationService : INotificationService
    {
        public void CancelAllMessage()
        {
        }
    }
}
