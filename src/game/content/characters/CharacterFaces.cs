using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Content;

/// <summary>
/// The face textures every character shares: the six named emotions plus a few cheeky looks enemies pick from at random.
/// Built once on first use; renderers get their own material copies, so sharing the textures is safe.
/// </summary>
public static class CharacterFaces
{
    private static readonly Color Ink = new(0.12f, 0.08f, 0.08f);
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color MouthInside = new(0.4f, 0.06f, 0.08f);
    // Horizontal centres of the two eyes on the face texture, in pixels.
    private static readonly float[] EyeCentres = [38f, 90f];
    private static readonly Lazy<Emotion[]> Named = new(BuildNamed);
    private static readonly Lazy<Emotion[]> RandomLooks = new(BuildRandom);

    /// <summary>Calm.</summary>
    public static Emotion Simple => Named.Value[(int)FaceEmotion.Simple];

    /// <summary>Rescued.</summary>
    public static Emotion Joy => Named.Value[(int)FaceEmotion.Joy];

    /// <summary>Threatened.</summary>
    public static Emotion Fear => Named.Value[(int)FaceEmotion.Fear];

    /// <summary>Sad.</summary>
    public static Emotion Sad => Named.Value[(int)FaceEmotion.Sad];

    /// <summary>An enemy on the move.</summary>
    public static Emotion Angry => Named.Value[(int)FaceEmotion.Angry];

    /// <summary>Crossed-out eyes.</summary>
    public static Emotion Death => Named.Value[(int)FaceEmotion.Death];

    /// <summary>Wink, smug and bored: the idle faces of enemies. A new array each call, sharing the textures.</summary>
    public static Emotion[] Random() => (Emotion[])RandomLooks.Value.Clone();

    private static Emotion[] BuildNamed()
    {
        var all = Enum.GetValues<FaceEmotion>();
        var faces = new Emotion[all.Length];
        foreach (var emotion in all)
        {
            faces[(int)emotion] = new Emotion(FaceTextures.CreateEyes(emotion), FaceTextures.CreateMouth(emotion));
        }

        return faces;
    }

    private static Emotion[] BuildRandom()
    {
        var wink = Draw("Eyes Wink", c =>
        {
            OpenEye(c, 38f, 32f, 14f, 16f, 7f);
            c.StrokeArc(new Vector2(90f, 34f), new Vector2(13f, 9f), 200f, 140f, 5f, Ink);
        });
        var smirk = Draw("Mouth Smirk", c => c.StrokeArc(new Vector2(70f, 10f), new Vector2(26f, 22f), 40f, 60f, 4f, Ink));
        var smug = Draw("Eyes Smug", c =>
        {
            foreach (var x in EyeCentres)
            {
                // Heavy lids: only the lower half of each eye shows, glancing sideways.
                c.FillChord(new Vector2(x, 30f), new Vector2(14f, 14f), 0f, 180f, White);
                c.FillEllipse(new Vector2(x + 6f, 36f), new Vector2(5f, 5f), Ink);
                c.StrokeLine(new Vector2(x - 15f, 30f), new Vector2(x + 15f, 30f), 5f, Ink);
            }

            c.StrokeLine(new Vector2(78f, 12f), new Vector2(102f, 8f), 4f, Ink);
        });
        var grin = Draw("Mouth Grin", c =>
        {
            c.FillChord(new Vector2(64f, 22f), new Vector2(28f, 20f), 0f, 180f, White);
            c.StrokeArc(new Vector2(64f, 22f), new Vector2(28f, 20f), 0f, 180f, 3f, Ink);
            c.StrokeLine(new Vector2(36f, 22f), new Vector2(92f, 22f), 3f, Ink);
            c.StrokeLine(new Vector2(40f, 31f), new Vector2(88f, 31f), 2f, Ink);
        });
        var bored = Draw("Eyes Bored", c =>
        {
            foreach (var x in EyeCentres)
            {
                c.FillChord(new Vector2(x, 34f), new Vector2(13f, 10f), 0f, 180f, White);
                c.FillEllipse(new Vector2(x, 38f), new Vector2(5f, 5f), Ink);
                c.StrokeLine(new Vector2(x - 14f, 34f), new Vector2(x + 14f, 34f), 4f, Ink);
            }
        });
        var flat = Draw("Mouth Flat", c =>
        {
            c.StrokeLine(new Vector2(46f, 30f), new Vector2(82f, 30f), 4f, Ink);
            c.FillEllipse(new Vector2(82f, 36f), new Vector2(4f, 5f), MouthInside);
        });
        return new[] { new Emotion(wink, smirk), new Emotion(smug, grin), new Emotion(bored, flat) };
    }

    private static void OpenEye(TextureCanvas c, float x, float y, float rx, float ry, float pupil)
    {
        c.FillEllipse(new Vector2(x, y), new Vector2(rx, ry), White);
        c.StrokeEllipse(new Vector2(x, y), new Vector2(rx, ry), 2.5f, Ink);
        c.FillEllipse(new Vector2(x, y + 2f), new Vector2(pupil, pupil + 1f), Ink);
    }

    private static TextureData Draw(string name, Action<TextureCanvas> paint)
    {
        var texture = new TextureData(128, 64, name);
        var canvas = new TextureCanvas(texture);
        canvas.Clear(new Color(0f, 0f, 0f, 0f));
        paint(canvas);
        return texture;
    }
}
