using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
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
    private Bullet[] _pool = [];
    private int _nextBullet;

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
    protected override bool BeginsOnArrival => true;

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

    // Every gunman fires once: its bullet is made behind the loading screen, joins the physics world once and is put away, so the
    // shot wakes it (a new one would make its objects, renderers and shapes on the frame the gun fires).
    protected override void Start()
    {
        if (_bulletTemplate is not { } template || SceneObject.Scene is not { } scene || Enemies.Length == 0)
        {
            return;
        }

        var pool = new Bullet[Enemies.Length];
        var count = 0;
        for (var i = 0; i < pool.Length; i++)
        {
            var made = scene.Instantiate(template, Transform.Position, Quaternion.Identity);
            if (made.GetComponent<Bullet>() is not { } bullet)
            {
                made.Destroy();
                break;
            }

            pool[count++] = bullet;
        }

        PhysicsWorld.For(Engine).BuildPending();
        for (var i = 0; i < count; i++)
        {
            pool[i].SceneObject.SetActive(false);
        }

        _pool = count == pool.Length ? pool : pool[..count];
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

        var bullet = TakeBullet(shotPoint.Position);
        var shot = bullet?.SceneObject ?? scene.Instantiate(template, shotPoint.Position, Quaternion.Identity);
        bullet ??= shot.GetComponent<Bullet>();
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

    // A bullet made at load, woken where the shot leaves; null once each has been fired (a gunman made to fire again gets a new one).
    private Bullet? TakeBullet(Vector3 at)
    {
        while (_nextBullet < _pool.Length)
        {
            var bullet = _pool[_nextBullet++];
            if (bullet.IsDestroyed)
            {
                continue;
            }

            bullet.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            bullet.SceneObject.SetActive(true);
            return bullet;
        }

        return null;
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
