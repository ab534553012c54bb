using Kelvane.Big;

namespace Kelvane.Zombie;

/// <summary>
/// The box-opening presentation over the toolbox popup, found in the service locator. It plays one box or the
/// open-all batch and ends in the popup's congratulation page (<see cref="ToolBoxPopupMediator.OpenWithBluePrintBox"/>,
/// <see cref="ToolBoxPopupMediator.OpenAllBluePrintBox"/>). Without one registered the popup shows that page at once.
/// </summary>
public interface IBlueBoxPresentation
{
    void OpenOneBlueBox(int partID, int roomID, bool isDuplicated);

    void OpenAllBlueBox(int roomID, BigDouble gas, int diamond, int part);

    /// <summary>Returns the part and full-blueprint effects of the last opening to the pool.</summary>
    void RecycleBluePrintFX();
}
