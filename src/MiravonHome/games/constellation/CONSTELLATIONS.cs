namespace MiravonHome.Games.Constellation;

/// <summary>The twelve constellations in the order play brings them.</summary>
public enum CONSTELLATIONS
{
    Aquila, Camelopardalis, LittleDipper, PiscisVolans, Draco, Orion1, Cancer, Pisces1, Leo, Scorpius, Pisces2, Orion2,
}
