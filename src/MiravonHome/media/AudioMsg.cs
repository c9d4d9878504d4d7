namespace MiravonHome.Media;

/// <summary>The sixteen generic feedback clips; their names appear in the log.</summary>
public enum AudioMsg
{
    ok_lev_1 = 0, ok_lev_2 = 1, ok_lev_3 = 2, ko_lev_1 = 3, ko_lev_2 = 4, ko_lev_3 = 5,
    xp_low = 6, xp_mid = 7, xp_hi = 8, xp_ok = 9,
    bal_ok_lev_1 = 10, bal_ok_lev_2 = 11, bal_ok_lev_3 = 12, bal_ko_lev_1 = 13, bal_ko_lev_2 = 14, bal_ko_lev_3 = 15,
}
