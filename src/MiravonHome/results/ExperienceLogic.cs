namespace MiravonHome.Results;

/// <summary>
/// Level arithmetic of the experience points: every level is 100 points wide. <see cref="getSpuriusExp"/> measures
/// the points inside the current level on the widening scale of the profile page (level k spans 100 × k points).
/// </summary>
public static class ExperienceLogic
{
    public const int LevelWidth = 100;

    public static int levelExp(int level) => level * LevelWidth;

    public static int totalExpToReachLevel(int level) => level * LevelWidth;

    public static int getLevelFromTotalExp(int totalExp) => totalExp < 99 ? 0 : totalExp / LevelWidth;

    public static int getUserEndLevel(int userTotalExp, int gainedExp) => getLevelFromTotalExp(userTotalExp + gainedExp);

    public static int getSpuriusExp(int userTotalExp)
    {
        if (userTotalExp < 0) return userTotalExp;
        int rest = userTotalExp;
        for (int step = LevelWidth; rest - step >= 0; step += LevelWidth) rest -= step;
        return rest;
    }
}
