namespace MiravonHome.Games.Labirinth;

/// <summary>The pictures of the Labirinth's tutorial, drawn as SVG: the board tilting four ways, the ball on its way to the finish, the success badge.</summary>
public static class LabirinthArt
{
    private static string Hex(Color c) => "#" + c.ToHtmlRGBA()[..6];

    /// <summary>A board seen from above with an arrow on each side.</summary>
    public static string Tilt(Color accent) => $@"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 200 200'>
<rect x='50' y='50' width='100' height='100' rx='14' fill='{Hex(LabirinthMaze.FloorColor)}' stroke='{Hex(LabirinthMaze.WallColor)}' stroke-width='10'/>
<circle cx='100' cy='100' r='14' fill='{Hex(accent)}'/>
<g fill='{Hex(accent)}'>
<path d='M100 6 L122 36 L78 36 Z'/><path d='M100 194 L122 164 L78 164 Z'/>
<path d='M6 100 L36 78 L36 122 Z'/><path d='M194 100 L164 78 L164 122 Z'/></g></svg>";

    /// <summary>The ball's path through a small maze to the green finish.</summary>
    public static string Roll(Color accent) => $@"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 200 200'>
<rect x='20' y='20' width='160' height='160' rx='16' fill='{Hex(LabirinthMaze.FloorColor)}' stroke='{Hex(LabirinthMaze.WallColor)}' stroke-width='10'/>
<rect x='70' y='20' width='12' height='110' fill='{Hex(LabirinthMaze.WallColor)}'/><rect x='118' y='70' width='12' height='110' fill='{Hex(LabirinthMaze.WallColor)}'/>
<rect x='140' y='140' width='30' height='30' rx='6' fill='{Hex(LabirinthMaze.FinishColor)}'/>
<path d='M45 50 L45 155 L100 155 L100 50 L150 50 L155 135' fill='none' stroke='{Hex(accent)}' stroke-width='5' stroke-dasharray='10 8' stroke-linecap='round'/>
<circle cx='45' cy='45' r='14' fill='{Hex(accent)}'/></svg>";

    /// <summary>A round badge with a tick.</summary>
    public static string Success(Color accent) => $@"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 200 200'>
<circle cx='100' cy='100' r='92' fill='{Hex(LabirinthMaze.FinishColor)}'/><circle cx='100' cy='100' r='76' fill='none' stroke='#FFFFFF' stroke-width='6' opacity='0.6'/>
<path d='M58 104 L88 134 L144 72' fill='none' stroke='#FFFFFF' stroke-width='16' stroke-linecap='round' stroke-linejoin='round'/></svg>";
}
