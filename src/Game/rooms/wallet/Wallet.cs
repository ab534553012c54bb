using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>What the wallet commands share: the refusal of a payment that cannot be afforded and the spend effect.</summary>
public static class Wallet
{
    public const float SpendEffectSeconds = 1.6f;

    /// <summary>How far a diamond balance may fall short of a price and still pay it (covers rounding drift).</summary>
    public const double DiamondTolerance = 0.1;

    private static readonly WaitForSeconds SpendEffectWait = new(SpendEffectSeconds);

    /// <summary>The one rule for whether a diamond balance pays a price: the buttons and the wallet both ask it.</summary>
    public static bool CoversDiamonds(BigDouble balance, BigDouble price) => balance + DiamondTolerance >= price;

    public static bool CoversDiamonds(IPlayerData player, BigDouble price) => CoversDiamonds(player.Detail.diamond, price);

    /// <summary>Whether a balance of the given currency pays a price: diamonds by their rule, gas and survivors exactly.</summary>
    public static bool Covers(PaymentType payment, BigDouble balance, BigDouble price) =>
        payment == PaymentType.Diamond ? CoversDiamonds(balance, price) : balance >= price;

    public static void Refuse(ISoundEngine sound, IEventDispatcher dispatcher, GameEvent? refusal, string currency, object amount, object balance)
    {
        Debugger.LogWarning($"Refused a payment of {amount} {currency} with a balance of {balance}.");
        sound.PlaySFX(SoundFxName.WrongTap, false, 1f);
        if (refusal is { } evt)
        {
            dispatcher.Dispatch(evt);
        }
    }

    /// <summary>Shows the pooled spend effect under the given top-bar element for a moment.</summary>
    public static void ShowSpendEffect(IRoutineRunner runner, string template, Node? parent)
    {
        if (parent == null || !Templates.Has(template))
        {
            return;
        }

        var effect = NodePool.Shared.Spawn(template, parent);
        effect.LocalPosition = Vector2.Zero;
        runner.StartCoroutine(ReturnLater(effect));
    }

    public static Node? DiamondLabelParent() => TopBar()?.playerView.lbDiamond.Node.Parent;

    public static Node? SurvivorLabelParent() => TopBar()?.playerView.lbSurvivor.Node.Parent;

    private static PlayerInfoMediator? TopBar() => ServiceLocator.IsSet<PlayerInfoMediator>() ? ServiceLocator.Get<PlayerInfoMediator>() : null;

    private static IEnumerator ReturnLater(Node effect)
    {
        yield return SpendEffectWait;
        NodePool.Shared.Despawn(effect);
    }
}
