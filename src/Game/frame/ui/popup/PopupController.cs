using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Registry and opening of the popups; at most one popup is open at a time.</summary>
public interface IPopupController
{
    IPopupView? currentPopup { get; set; }

    IPopupView? previousPopup { get; set; }

    void CloseCurrentPopup(bool raiseCloseEvent);

    void Close(IPopupView popup);

    void Open(IPopupView popup);

    void Open(GamePopup popupEnum);

    Dictionary<GamePopup, IPopupView> PopupDict { get; set; }
}

/// <summary>
/// Keeps the popups by number, opens one at a time (closing the current one first), plays the opening
/// sound and announces every opening and closing. Its class-level operations give every popup the same motion.
/// </summary>
public class PopupController : IPopupController
{
    public const float OpenStartScale = 0.5f;
    public const float OpenDuration = 0.6f;
    public const float OpenAmplitude = 0.06f;
    public const float OpenPeriod = 0.36f;
    public const float CloseScale = 1.12f;
    public const float CloseDuration = 0.1f;
    public const float SlideOpenOvershoot = 0.5f;
    public const float SlideCloseOvershoot = 0.3f;
    public const float SlidePeriod = 0.6f;
    public const float CrossInMusicSeconds = 2f;

    public PopupController()
    {
        PopupDict = new Dictionary<GamePopup, IPopupView>();
        ServiceLocator.Set<IPopupController>(this);
        GameWorld.Current.Input.PressFilter = TakesPress;
    }

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>Plays the opening sound; injecting it also brings the sound engine up with the controller.</summary>
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public IPopupView? currentPopup { get; set; }

    public IPopupView? previousPopup { get; set; }

    public Dictionary<GamePopup, IPopupView> PopupDict { get; set; }

    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set(this);

    public void Open(GamePopup popupEnum)
    {
        if (!PopupDict.TryGetValue(popupEnum, out var popup))
        {
            // A popup whose view is not in the scene (yet): say which, and leave everything as it is.
            Debugger.LogError(NotRegisteredMessage(popupEnum));
            return;
        }

        Open(popup);
    }

    public void Open(IPopupView popup)
    {
        if (ReferenceEquals(popup, currentPopup))
        {
            return;
        }

        previousPopup = currentPopup;
        if (currentPopup != null)
        {
            currentPopup.Close();
            dispatcher.Dispatch(GameEvent.InGamePopupClose);
        }

        currentPopup = popup;
        popup.Open();
        soundEngine.PlaySFX(SoundFxName.Openpopups, false, 1f);
        dispatcher.Dispatch(GameEvent.InGamePopupOpen);
    }

    /// <summary>
    /// Only the popup in front takes taps: one sliding or shrinking away behind it still has its buttons under the
    /// finger for a moment, and their handlers act on whatever popup is current by then.
    /// </summary>
    public bool TakesPress(Node pressed)
    {
        var front = currentPopup;
        // A front popup that has slid away (the battle-mode popup behind a season's reward) holds back nothing.
        if (front == null || front is Component { Node.ActiveInHierarchy: false })
        {
            return true;
        }

        for (var n = pressed; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPopupView view && PopupDict.TryGetValue(view.Name, out var registered) && ReferenceEquals(registered, view))
                {
                    return ReferenceEquals(view, front);
                }
            }
        }

        return true;
    }

    public void CloseCurrentPopup(bool raiseCloseEvent)
    {
        var popup = currentPopup;
        if (popup == null)
        {
            return;
        }

        popup.Close();
        previousPopup = popup;
        currentPopup = null;
        if (raiseCloseEvent)
        {
            dispatcher.Dispatch(GameEvent.InGamePopupClose);
        }
    }

    public void Close(IPopupView popup)
    {
        popup.Close();
        soundEngine.CrossInMusic(CrossInMusicSeconds);
        dispatcher.Dispatch(GameEvent.InGamePopupClose);
    }

    public static string NotRegisteredMessage(GamePopup popup) =>
        $"Popup {popup} ({(int)popup}) cannot open: no popup is registered under that number.";

    /// <summary>Adds a popup under its number; a number already present is refused with an error.</summary>
    public void Register(IPopupView popup) => PopupDict.Add(popup.Name, popup);

    public static void OpenWithAnimate(Node popup)
    {
        popup.LocalScale = new Vector2(OpenStartScale);
        popup.LocalPosition = new Vector2(0f, popup.LocalPosition.Y);
        popup.SetActive(true);
        Tweens.Kill(popup);
        popup.TweenScale(1f, OpenDuration).SetEase(Ease.OutElastic, OpenAmplitude, OpenPeriod);
    }

    public static void OpenWithoutAnimate(Node popup)
    {
        popup.LocalScale = Vector2.One;
        popup.SetActive(true);
    }

    public static void CloseWithAnimate(Node popup)
    {
        popup.TweenScale(CloseScale, CloseDuration).OnComplete(() => popup.SetActive(false));
    }

    public static void CloseWithoutAnimate(Node popup) => popup.SetActive(false);

    public static void OpenWithAnimate(Node popup, Vector2 nextPos, float time)
    {
        popup.SetActive(true);
        Tweens.Kill(popup);
        popup.TweenLocalMove(nextPos, time).SetEase(Ease.OutBack, SlideOpenOvershoot, SlidePeriod);
    }

    public static void CloseWithAnimate(Node popup, Vector2 nextPos, float time)
    {
        popup.TweenLocalMove(nextPos, time).SetEase(Ease.OutBack, SlideCloseOvershoot, SlidePeriod)
            .OnComplete(() => popup.SetActive(false));
    }
}
