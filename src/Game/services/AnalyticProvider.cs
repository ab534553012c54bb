/*
 * Gives four analytics networks fixed numeric values, 0 to 3.
 */
namespace Kelvane.Zombie;

public enum AnalyticProvider
{
    Google = 0,
    Facebook = 1,
    Flury = 2,
    Adjust = 3,
}
