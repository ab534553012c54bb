/*
 * Shows how a battle ended and hands the player's choice to leave back to the game. The view fills
 * its labels and pops open when its show method is called, while the mediator turns the button
 * press into the end of the battle.
 */
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>A plain panel with the outcome and the gas won, and one button to leave the battle.</summary>
public class BattleOutcomePanelView : View
{
    public const string WinText = "TID_BATTLE_WIN";
    public const string LoseText = "TID_BATTLE_LOSE";

    public Node panel = null!;
    public Label lbTitle = null!;
    public Label lbGas = null!;
    public Button btnLeave = null!;

    public void Show(bool isWin, BigDouble gas)
    {
        lbTitle.Text = Localization.Get(isWin ? WinText : LoseText);
        lbGas.Text = "+" + ZombieMath.ConvertToWackyString(gas, 2);
        // Starts at half size so that the tween to full size reads as a pop.
        panel.LocalScale = new System.Numerics.Vector2(0.5f);
        panel.SetActive(true);
        panel.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }
}

/// <summary>Leaves the battle with the quit's flags.</summary>
public class BattleOutcomePanelMediator : Mediator
{
    [Inject] public BattleOutcomePanelView view { get; set; } = null!;
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;

    public override void OnRegister() => Listen(view.btnLeave, Leave);

    public void Leave()
    {
        // Locked before the bridge call, so a second press does not end the battle again.
        view.btnLeave.Interactable = false;
        battleGameBridge.BattleEnd(BattleController.isNormalBattle, !BattleController.isNormalBattle);
    }
}
