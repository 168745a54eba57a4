namespace CharacterLevel;

/// <summary>An enemy's face: a random one at creation, angry from its first step, the death face at the end.</summary>
public class EnemyEmotions : EmotionCharacter
{
    private MoveTo? _moveTo;
    private Emotion _angryEmotion;
    private Emotion[] _randomEmotions = Array.Empty<Emotion>();
    private Random? _random;

    /// <summary>The mover whose first walk makes the enemy angry. Set before the object goes live.</summary>
    public MoveTo? MoveTo
    {
        get => _moveTo;
        set => _moveTo = value;
    }

    /// <summary>The face from the first step on.</summary>
    public Emotion AngryEmotion
    {
        get => _angryEmotion;
        set => _angryEmotion = value;
    }

    /// <summary>Faces to pick one from at creation; empty keeps the model's own face.</summary>
    public Emotion[] RandomEmotions
    {
        get => _randomEmotions;
        set => _randomEmotions = value ?? Array.Empty<Emotion>();
    }

    /// <summary>Where the random pick comes from; the engine's when null (the default), seeded in tests.</summary>
    public Random? Random
    {
        get => _random;
        set => _random = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_moveTo is { } moveTo)
        {
            Subscriptions.Add(h => moveTo.EnemyStartedWalking += h, h => moveTo.EnemyStartedWalking -= h, ShowAngryEmotion);
        }

        if (_randomEmotions.Length > 0)
        {
            SetEmotion(_randomEmotions[(_random ??= Engine.Random).Next(_randomEmotions.Length)]);
        }
    }


    private void ShowAngryEmotion() => SetEmotion(_angryEmotion);
}
