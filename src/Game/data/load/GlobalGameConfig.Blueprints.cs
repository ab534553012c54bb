using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

public partial interface IGlobalGameConfig
{
    /// <summary>How blueprint boxes pick rooms and parts, with its running sums; set at load.</summary>
    BluePrintConfig BluePrint { get; set; }

    BluePrintDropRate BluePrintDropRate { get; set; }
}

public partial class GlobalGameConfig
{
    public BluePrintConfig BluePrint { get; set; } = new();

    public BluePrintDropRate BluePrintDropRate { get; set; } = new();
}
