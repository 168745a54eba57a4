using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Cartoon eyes and mouths for the two face quads of a character, one pair per <see cref="FaceEmotion"/>. Both are drawn on
/// transparent backgrounds (use a cutout or alpha-blended material) and fill the texture edge to edge: the eyes texture
/// holds both eyes side by side. Shapes are laid out on a 2 : 1 design and stretched to the size asked for. Every call draws
/// a new texture; build each face once at load and swap textures to change expression.
/// </summary>
public static class FaceTextures
{
    private const float DesignWidth = 128f;
    private const float DesignHeight = 64f;

    private static readonly Color DefaultInk = new(0.12f, 0.08f, 0.08f);
    private static readonly Color Sclera = new(1f, 1f, 1f);
    private static readonly Color Tongue = new(0.93f, 0.45f, 0.5f);
    private static readonly Color MouthInside = new(0.4f, 0.06f, 0.08f);
    private static readonly Color Tear = new(0.45f, 0.75f, 1f, 0.9f);
    private static readonly Color Blush = new(1f, 0.45f, 0.5f, 0.45f);

    /// <summary>The eyes (with brows where the emotion has them) of <paramref name="emotion"/>, in <paramref name="ink"/> (near-black by default).</summary>
    /// <exception cref="ArgumentOutOfRangeException">An emotion that is not one of the enumeration's values.</exception>
    public static TextureData CreateEyes(FaceEmotion emotion, int width = 128, int height = 64, Color? ink = null)
    {
        var face = new Pen(new TextureData(width, height, $"Eyes {emotion}"), ink ?? DefaultInk);
        ReadOnlySpan<float> centers = [38f, 90f];
        for (var side = 0; side < 2; side++)
        {
            var x = centers[side];
            // +1 on the right eye, −1 on the left: mirrors the brows so their inner ends meet in the middle.
            var inward = side == 0 ? 1f : -1f;
            switch (emotion)
            {
                case FaceEmotion.Simple:
                    face.OpenEye(x, 32f, new Vector2(14f, 16f), new Vector2(7f, 8f), Vector2.Zero);
                    break;
                case FaceEmotion.Joy:
                    face.Arc(x, 38f, new Vector2(14f, 12f), 180f, 180f, 5f);
                    face.Fill(x - inward * 4f, 54f, new Vector2(9f, 5f), Blush);
                    break;
                case FaceEmotion.Fear:
                    face.OpenEye(x, 36f, new Vector2(17f, 20f), new Vector2(3.5f, 4f), Vector2.Zero);
                    face.Line(x - inward * 14f, 10f, x + inward * 10f, 3f, 4f);
                    break;
                case FaceEmotion.Sad:
                    face.OpenEye(x, 34f, new Vector2(13f, 14f), new Vector2(6f, 7f), new Vector2(0f, 5f));
                    face.Line(x - inward * 13f, 14f, x + inward * 11f, 6f, 4f);
                    face.Fill(x - inward * 9f, 54f, new Vector2(3f, 5f), Tear);
                    break;
                case FaceEmotion.Angry:
                    face.OpenEye(x, 36f, new Vector2(14f, 13f), new Vector2(7f, 7f), new Vector2(inward * 2f, 0f));
                    face.Line(x - inward * 16f, 8f, x + inward * 12f, 22f, 6f);
                    break;
                case FaceEmotion.Death:
                    face.Line(x - 12f, 20f, x + 12f, 44f, 6f);
                    face.Line(x - 12f, 44f, x + 12f, 20f, 6f);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(emotion), emotion, "Unknown emotion.");
            }
        }

        return face.Texture;
    }

    /// <summary>The mouth of <paramref name="emotion"/>, in <paramref name="ink"/> (near-black by default).</summary>
    /// <exception cref="ArgumentOutOfRangeException">An emotion that is not one of the enumeration's values.</exception>
    public static TextureData CreateMouth(FaceEmotion emotion, int width = 128, int height = 64, Color? ink = null)
    {
        var face = new Pen(new TextureData(width, height, $"Mouth {emotion}"), ink ?? DefaultInk);
        switch (emotion)
        {
            case FaceEmotion.Simple:
                face.Arc(64f, 12f, new Vector2(24f, 22f), 55f, 70f, 4f);
                break;
            case FaceEmotion.Joy:
                face.Chord(64f, 20f, new Vector2(30f, 26f), 0f, 180f, MouthInside);
                face.Fill(64f, 38f, new Vector2(14f, 7f), Tongue);
                face.Rect(42f, 20f, 86f, 26f, Sclera);
                face.Arc(64f, 20f, new Vector2(30f, 26f), 0f, 180f, 3f);
                face.Line(34f, 20f, 94f, 20f, 3f);
                break;
            case FaceEmotion.Fear:
                face.Fill(64f, 34f, new Vector2(12f, 16f), MouthInside);
                face.Fill(64f, 43f, new Vector2(7f, 5f), Tongue);
                face.Arc(64f, 34f, new Vector2(12f, 16f), 0f, 360f, 3f);
                break;
            case FaceEmotion.Sad:
                face.Arc(64f, 54f, new Vector2(24f, 18f), 200f, 140f, 4f);
                break;
            case FaceEmotion.Angry:
                face.RoundedRect(36f, 20f, 92f, 46f, 8f, face.Ink);
                face.Rect(40f, 24f, 88f, 42f, Sclera);
                face.Line(40f, 33f, 88f, 33f, 2f);
                face.Line(52f, 24f, 52f, 42f, 2f);
                face.Line(64f, 24f, 64f, 42f, 2f);
                face.Line(76f, 24f, 76f, 42f, 2f);
                break;
            case FaceEmotion.Death:
                face.Fill(74f, 38f, new Vector2(7f, 10f), Tongue);
                face.Arc(74f, 38f, new Vector2(7f, 10f), 0f, 180f, 2.5f);
                face.Line(40f, 30f, 88f, 30f, 4f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(emotion), emotion, "Unknown emotion.");
        }

        return face.Texture;
    }

    /// <summary>Draws in design units (128 × 64), scaled to the texture.</summary>
    private sealed class Pen
    {
        private readonly TextureCanvas _canvas;
        private readonly Vector2 _scale;
        private readonly float _thickness;

        public Pen(TextureData texture, Color ink)
        {
            Texture = texture;
            Ink = ink;
            _canvas = new TextureCanvas(texture);
            _scale = new Vector2(texture.Width / DesignWidth, texture.Height / DesignHeight);
            _thickness = MathF.Sqrt(_scale.X * _scale.Y);
        }

        public TextureData Texture { get; }

        public Color Ink { get; }

        public void OpenEye(float x, float y, Vector2 radii, Vector2 pupil, Vector2 look)
        {
            Fill(x, y, radii, Sclera);
            Arc(x, y, radii, 0f, 360f, 2.5f);
            Fill(x + look.X, y + look.Y, pupil, Ink);
            Fill(x + look.X + pupil.X * 0.35f, y + look.Y - pupil.Y * 0.45f, pupil * 0.3f, Sclera);
        }

        public void Fill(float x, float y, Vector2 radii, Color color) => _canvas.FillEllipse(Point(x, y), radii * _scale, color);

        public void Arc(float x, float y, Vector2 radii, float start, float sweep, float thickness) =>
            _canvas.StrokeArc(Point(x, y), radii * _scale, start, sweep, thickness * _thickness, Ink);

        public void Chord(float x, float y, Vector2 radii, float start, float sweep, Color color) =>
            _canvas.FillChord(Point(x, y), radii * _scale, start, sweep, color);

        public void Line(float x0, float y0, float x1, float y1, float thickness) =>
            _canvas.StrokeLine(Point(x0, y0), Point(x1, y1), thickness * _thickness, Ink);

        public void Rect(float x0, float y0, float x1, float y1, Color color) => _canvas.FillRect(Point(x0, y0), Point(x1, y1), color);

        public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Color color) =>
            _canvas.FillRoundedRect(Point(x0, y0), Point(x1, y1), radius * _thickness, color);

        private Vector2 Point(float x, float y) => new Vector2(x, y) * _scale;
    }
}
