using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>
/// The small built-in start screen opened when the build's first scene is not there yet: the product name,
/// the version and a line of sample text in Latin with accents, Greek and CJK, drawn with the system font.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    public const string SampleText = "Àèéìòù çñ ß – Ελληνικά: Καλημέρα – 中文: 康复训练 – 日本語: リハビリ";

    public static void Register(SceneRegistry scenes)
    {
        if (!scenes.IsRegistered(Name)) scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        new GameObject("StartScreen").AddComponent<Painter>();
    }

    /// <summary>Draws the screen from the runtime's draw hook while its object is active.</summary>
    public sealed class Painter : Component
    {
        public static readonly Color Background = Color.FromBytes(22, 44, 74);

        protected override void OnEnable() => Runtime.Current.Draw += Paint;
        protected override void OnDisable() => Runtime.Current.Draw -= Paint;

        private void Paint()
        {
            var g = Graphics.Backend;
            float w = g.ScreenWidth, h = g.ScreenHeight;
            var font = Graphics.DefaultFont;
            g.FillRect(new RectF(0, 0, w, h), Background);
            g.FillRect(new RectF(0, h * 0.5f - 2, w, 4), Color.FromBytes(60, 160, 200));
            float unit = Math.Clamp(Math.Min(w, h) / 14f, 14f, 72f);
            Centered(font, Application.productName, h * 0.5f - unit * 2.2f, unit * 1.6f, Color.white);
            Centered(font, "Version " + Application.version, h * 0.5f + unit * 0.5f, unit * 0.7f, Color.FromBytes(200, 220, 235));
            float sample = unit * 0.6f;
            var m = g.MeasureText(font, SampleText, sample, 1);
            if (m.X > w * 0.94f) sample *= w * 0.94f / m.X;
            Centered(font, SampleText, h * 0.5f + unit * 1.7f, sample, Color.white);
        }

        private static void Centered(FontHandle font, string text, float y, float size, Color color)
        {
            var g = Graphics.Backend;
            var m = g.MeasureText(font, text, size, 1);
            g.DrawText(font, text, new Vector2((g.ScreenWidth - m.X) / 2, y), size, 1, color);
        }
    }
}
