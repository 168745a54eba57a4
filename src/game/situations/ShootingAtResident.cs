using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;
using Weapon;

namespace Level.Situations;

/// <summary>
/// Gunmen fire at resident 0. Every shot locks the game in slow motion for the bullet's flight, which the player spends
/// shooting the bullet down (normal speed returns) or the gunmen; won when every gunman is dead, and the residents cheer.
/// A bullet already in the air flies on after its gunman's death and still kills whom it reaches.
/// </summary>
public sealed class ShootingAtResident : ResidentsSituation
{
    // A bullet flies at two metres above the point it is given, which over a resident's feet passes over the head of a person
    // cowering 1.9 m tall; it is given a point under the feet so that it meets the chest.
    private static readonly Vector3 BulletAimOffset = new(0f, 1.2f - 2f, 0f);

    private readonly Action<Transform> _shot;
    private readonly Action _turnBackTime;
    private Template? _bulletTemplate;
    private SlowMoSystem? _slowMoSystem;
    private Bullet? _bullet;
    private float _bulletSpeed = -1f;

    public ShootingAtResident()
    {
        _shot = Shot;
        _turnBackTime = TurnBackTime;
    }

    /// <summary>What each gunman fires: a template whose root carries a <see cref="Weapon.Bullet"/>.</summary>
    public Template? BulletTemplate
    {
        get => _bulletTemplate;
        set => _bulletTemplate = value;
    }

    /// <summary>The level's slow motion; injected with the scene, or set before the first shot.</summary>
    public SlowMoSystem? SlowMoSystem
    {
        get => _slowMoSystem;
        set => _slowMoSystem = value;
    }

    /// <summary>Metres per game second of every bullet fired here; the template's own speed when not positive.</summary>
    public float BulletSpeed
    {
        get => _bulletSpeed;
        set => _bulletSpeed = value;
    }

    /// <summary>The most recent bullet fired, or null before the first shot.</summary>
    public Bullet? LastBullet => _bullet;

    public void Constructor(SlowMoSystem slowMoSystem) => _slowMoSystem = slowMoSystem;

    /// <summary>Every living gunman raises its gun; the shot leaves at the clip's firing moment.</summary>
    public override void FirstSituation()
    {
        if (Residents.Length > 0)
        {
            Residents[0].Emotions.Voice?.Scream();
        }

        for (var i = 0; i < Enemies.Length; i++)
        {
            if (!Enemies[i].Ragdoll.IsDied)
            {
                Enemies[i].AnimationCharacter.PlayShotAnimation();
            }
        }
    }

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        if (!IsSituationCompleted)
        {
            FirstSituation();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < Enemies.Length; i++)
        {
            if (Enemies[i].WeaponController is { } weapon)
            {
                weapon.EnemyHasFiredShot += _shot;
            }
        }

        FrightenResidents(scream: false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (var i = 0; i < Enemies.Length; i++)
        {
            if (Enemies[i].WeaponController is { } weapon)
            {
                weapon.EnemyHasFiredShot -= _shot;
            }
        }

        if (_bullet != null)
        {
            _bullet.BulletRenderedHarmless -= _turnBackTime;
        }
    }

    protected override void AllEnemiesDied()
    {
        SituationResolvedInvoke();
        _slowMoSystem?.DeactivateSlowMo();
    }

    protected override void SituationResolvedInvoke()
    {
        base.SituationResolvedInvoke();
        CheerResidents(joy: false);
    }

    protected override void LoseSituation(CharacterRagdoll ragdoll)
    {
        _slowMoSystem?.DeactivateSlowMo();
        base.LoseSituation(ragdoll);
    }

    private void Shot(Transform shotPoint)
    {
        if (_bulletTemplate is not { } template || SceneObject.Scene is not { } scene || Residents.Length == 0)
        {
            Log.Error($"ShootingAtResident '{Name}' has no bullet or no resident to fire at; the shot is not fired.");
            return;
        }

        var shot = scene.Instantiate(template, shotPoint.Position, Quaternion.Identity);
        var bullet = shot.GetComponent<Bullet>();
        if (bullet == null)
        {
            Log.Error($"ShootingAtResident '{Name}': template '{template.Name}' has no Bullet; the shot is not fired.");
            shot.Destroy();
            return;
        }

        if (_bulletSpeed > 0f)
        {
            bullet.Speed = _bulletSpeed;
        }

        bullet.Shooter = shotPoint.SceneObject.GetComponentInParent<CharacterRagdoll>();
        _bullet = bullet;
        bullet.BulletRenderedHarmless += _turnBackTime;
        bullet.MoveTo(Residents[0].Transform.Position + BulletAimOffset);
        _slowMoSystem?.ActivateSlowMo();
    }

    private void TurnBackTime()
    {
        if (_bullet != null)
        {
            _bullet.BulletRenderedHarmless -= _turnBackTime;
        }

        _slowMoSystem?.DeactivateSlowMo();
    }
}
