using Kelvane.Zombie.Common;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>A popup's shared close button.</summary>
public class CloseButtonView : View
{
    public Button closeItem = null!;
}

/// <summary>Closes the current popup when its close button is clicked, unless a wheel is turning.</summary>
public class CloseButtonMediator : EventMediator
{
    // The back key announces its close once; one close button answers it for all of them.
    private static readonly List<CloseButtonMediator> Live = new();

    static CloseButtonMediator() => GameStatics.Register(Live.Clear);

    [Inject] public IPopupController popupControler { get; set; } = null!;
    [Inject] public CloseButtonView view { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    public override void OnRegister()
    {
        view.closeItem.Clicked += OnClick;
        dispatcher.AddListener(GameEvent.CloseLuckyOverView, OnCloseLuckyOverView);
        Live.Add(this);
    }

    public override void OnRemove()
    {
        view.closeItem.Clicked -= OnClick;
        dispatcher.RemoveListener(GameEvent.CloseLuckyOverView, OnCloseLuckyOverView);
        Live.Remove(this);
    }

    private void OnClick()
    {
        if (popupControler.currentPopup == null || ShellGates.LuckyWheelSpinning() || ShellGates.BonusWheelSpinning() ||
            ShellGates.BonusWheelFreeSpinPending())
        {
            return;
        }

        if (!ShellGates.LevelUpModeOn())
        {
            ReturnToNormal.Run(dispatcher, gameState);
        }

        popupControler.CloseCurrentPopup(true);
        ReturnToNormal.PlayCrossSound();
        if (ReturnToNormal.IsMovingOnPopup(popupControler.previousPopup))
        {
            dispatcher.Dispatch(GameEvent.MovingOnDiscard);
        }
    }

    private void OnCloseLuckyOverView()
    {
        if (Live.Count == 0 || !ReferenceEquals(Live[0], this))
        {
            return;
        }

        ReturnToNormal.Run(dispatcher, gameState);
        ReturnToNormal.PlayCrossSound();
        if (ReturnToNormal.IsMovingOnPopup(popupControler.previousPopup))
        {
            dispatcher.Dispatch(GameEvent.MovingOnDiscard);
        }
    }
}
