namespace Level.Situations;

/// <summary>
/// Two residents trapped behind a glass wall, looking back in fear. An arrow through the glass frees them: they walk to each
/// other and embrace, and the stop is won five real seconds later, unless one of them dies meanwhile. No enemies.
/// </summary>
public sealed class ResidentBehindGlass : ResidentsSituation
{
    private readonly Action _wrapUpSituation;
    private WallGlass? _wallGlass;

    public ResidentBehindGlass() => _wrapUpSituation = WrapUpSituation;

    /// <summary>The pane in front of the residents; set before the object goes live.</summary>
    public WallGlass? WallGlass
    {
        get => _wallGlass;
        set => _wallGlass = value;
    }

    /// <summary>Both residents look afraid and glance back over the shoulder.</summary>
    public override void FirstSituation()
    {
        if (IsReuniting)
        {
            return;
        }

        for (var i = 0; i < Residents.Length && i < 2; i++)
        {
            Residents[i].Emotions.ShowFearEmotion();
            Residents[i].AnimationCharacter.PlayLookBackAnimation();
        }
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    protected override void Awake()
    {
        base.Awake();
        if (_wallGlass == null)
        {
            Log.Error($"ResidentBehindGlass '{Name}' has no glass wall; it can never be won.");
        }
        else
        {
            _wallGlass.GlassWallIsShattered += _wrapUpSituation;
        }

        FirstSituation();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_wallGlass != null)
        {
            _wallGlass.GlassWallIsShattered -= _wrapUpSituation;
        }
    }

    private void WrapUpSituation()
    {
        if (_wallGlass != null)
        {
            _wallGlass.GlassWallIsShattered -= _wrapUpSituation;
        }

        if (Residents.Length < 2)
        {
            SituationResolvedInvoke();
            return;
        }

        Residents[0].AnimationCharacter.PlayFearAnimation(false);
        HugEnding(Residents[0], Residents[1]);
    }
}
