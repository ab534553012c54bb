/*
 * Holds game-wide settings as numbers, with separate bundle code and version values for Android
 * and iOS; an unset one reads as 0.
 */
namespace Kelvane.Database.Google;

public sealed class GlobalConfigRawData
{
    private float zombiespawntime;
    private float criticalratefactor;
    private int androidbundlecode;
    /// <summary>
    /// Being a float, it does not keep trailing zeros: 1.10 and 1.1 are the same value.
    /// </summary>
    private float androidversion;
    private int iosbundlecode;
    private float iosversion;

    public float Zombiespawntime { get => zombiespawntime; set => zombiespawntime = value; }
    public float Criticalratefactor { get => criticalratefactor; set => criticalratefactor = value; }
    public int Androidbundlecode { get => androidbundlecode; set => androidbundlecode = value; }
    public float Androidversion { get => androidversion; set => androidversion = value; }
    public int Iosbundlecode { get => iosbundlecode; set => iosbundlecode = value; }
    public float Iosversion { get => iosversion; set => iosversion = value; }
}
