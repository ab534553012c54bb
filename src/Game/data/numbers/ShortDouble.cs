using System.Globalization;

namespace Kelvane.Zombie;

/// <summary>A display pair: a short number and its suffix, such as 12,345 and "K".</summary>
public sealed class ShortDouble
{
    public float prefixValue;
    public string postfixValue;

    public ShortDouble(float prefixValue, string postfixValue)
    {
        this.prefixValue = prefixValue;
        this.postfixValue = postfixValue;
    }

    /// <summary>The number as a whole, grouped by three in the player's culture (zero prints nothing), then the suffix.</summary>
    public override string ToString() => prefixValue.ToString("###,###", CultureInfo.CurrentCulture) + postfixValue;
}
