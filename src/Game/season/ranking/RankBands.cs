using Kelvane.Database.Google;

namespace Kelvane.Zombie;

/// <summary>The seven end-of-season bands of a league: ranks, label, background and the reward row's amount.</summary>
public static class RankBands
{
    public const int Count = 7;

    private static readonly (int Lowest, string Label)[] Bands =
    {
        (1, " 1 - 10"),
        (11, " 11 - 50"),
        (51, " 51 - 100"),
        (101, " 101 - 500"),
        (501, " 501 - 2000"),
        (2001, " 2001 - 10000"),
        (10001, " 10000+"),
    };

    /// <summary>The band (1 to 7) of a rank; 0 for a rank of 0 or below.</summary>
    public static int Of(int rank)
    {
        if (rank <= 0)
        {
            return 0;
        }

        for (var b = Count; b >= 1; b--)
        {
            if (rank >= Bands[b - 1].Lowest)
            {
                return b;
            }
        }

        return 0;
    }

    /// <summary>The label after the localised "Rank"; empty for band 0.</summary>
    public static string Label(int band) => band is >= 1 and <= Count ? Bands[band - 1].Label : "";

    /// <summary>The diamonds of band <paramref name="band"/> in a league's season reward row; 0 without a row or band.</summary>
    public static int Amount(SeasonBattleRewardRawData? row, int band) => row == null ? 0 : band switch
    {
        1 => row.Endofseasonrewards1to10amount,
        2 => row.Endofseasonrewards10to50amount,
        3 => row.Endofseasonrewards51to100amount,
        4 => row.Endofseasonrewards101to500amount,
        5 => row.Endofseasonrewards501to2000amount,
        6 => row.Endofseasonrewards2001to10000amount,
        7 => row.Endofseasonrewards10001amount,
        _ => 0,
    };

    /// <summary>The band's text as shown: the localised "Rank" and the label, or empty outside the bands.</summary>
    public static string Text(int band) => band == 0 ? "" : Localization.Get("TID_POPUP_TEXT_RANK") + Label(band);
}
