/*
 * Turns the JSON text of one level into a LevelData, or throws a LevelFileException that carries
 * the problems recorded on the way. Read parses the text and makes one reader; ReadLevel then
 * takes the root fields in turn, handing arrays to Items, which calls a reading method per element
 * with its path, such as $.props[3]. The small value readers (Text, Number, Vector, Name and the
 * like) check type and range, record a problem through Error and return a placeholder so that
 * reading goes on. Placeholders do not reach the caller, because Read throws when the shared
 * _errors list has entries at the end. Situations must be read before paths and props, which name
 * stops and characters, and the checks between props and situations come last.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CharacterLevel;
using Fletch.Platform.Math;
using Weapon;
using TypeActivity = Level.Situations.TypeActivity;

namespace Content;

// Walks a parsed level file by hand rather than deserialising it, so that every problem is collected with its exact JSON
// path; a serialiser stops at the first and cannot tell a level maker which of three walls is wrong.
internal sealed partial class LevelReader
{
    /// <summary>
    /// Bounds each axis of a point to -1000..1000 and is also the largest side of a box or shape.
    /// The bounds are inclusive: 1000 passes, 1000.5 is an error.
    /// </summary>
    private const float MaxCoordinate = 1000f;
    /// <summary>
    /// The kind names are compared with the file's text exactly, casing included, and they are also
    /// the keys of the per-kind tables below. Changing the text of one makes level files that use
    /// it fail with an unknown kind.
    /// </summary>
    private const string KindFiresAtPlayer = "FiresAtPlayer";
    private const string KindPlayerAttackers = "PlayerAttackers";
    private const string KindAttackAfterShot = "AttackAfterShot";
    private const string KindLastPlayerAttacking = "LastPlayerAttacking";
    private const string KindTeasingPlayer = "TeasingPlayer";
    private const string KindJumpingEnemies = "JumpingEnemies";
    private const string KindPestersToResident = "PestersToResident";
    private const string KindTeasingResident = "TeasingResident";
    private const string KindHostageOfEnemy = "HostageOfEnemy";
    private const string KindShootingAtResident = "ShootingAtResident";
    private const string KindAttackingResidents = "AttackingResidents";
    private const string KindResidentBehindGlass = "ResidentBehindGlass";
    private const string KindThrowChestOnResident = "ThrowChestOnResident";
    private const string KindDestructionOfObjects = "DestructionOfObjects";
    private const string KindCombinedSituation = "CombinedSituation";
    private const string KindHitTheApple = "HitTheApple";
    private const string KindHitTheBall = "HitTheBall";
    private const string KindPoseWithBottles = "PoseWithBottles";
    private const string KindSquattingWithBarbell = "SquattingWithBarbell";

    // A jumper hops back and forth along its row, so a row of two would only ever swap between the ends.
    private const int MinimumJumpPoints = 3;

    // The enemy looks: thug, bandit, punk, camo, brute, hood, tracksuit, outlaw.
    private const int EnemyLooks = 8;

    /// <summary>
    /// Level files may hold comments and a comma after the last element; with the parser's default
    /// options either would be a syntax error and no further problem could be reported.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// These field lists say what is allowed, not what is required: Object reports a property
    /// missing from its list as unknown. A new field therefore needs both a line that reads it and
    /// an entry here, or files that use it are refused.
    /// </summary>
    private static readonly string[] RootFields = ["environment", "player", "weapon", "travelSpeed", "paths", "situations", "geometry", "decoration", "aimMarker", "deathTrigger", "props"];
    private static readonly string[] EnvironmentFields = ["sky", "ground", "fog", "fogStart", "fogEnd", "sunYaw", "groundSize", "ambience", "set", "clouds"];
    private static readonly string[] Ambiences = ["birds", "wind", "night"];
    private static readonly string[] PlayerFields = ["position", "yaw"];
    private static readonly string[] PathFields = ["from", "to", "points"];
    private static readonly string[] SituationFields = ["kind", "name", "playerPosition", "characters", "props"];
    private static readonly string[] CharacterFields = ["name", "look", "weapon", "armour", "seed", "position", "yaw"];
    /// <summary>
    /// A kind left out of this list is reported as unknown even if the tables below have an entry
    /// for it. A new kind needs its name here, plus entries in the tables for its own fields,
    /// residents or target props where it has them.
    /// </summary>
    private static readonly string[] Kinds =
    [
        KindFiresAtPlayer, KindPlayerAttackers, KindAttackAfterShot, KindLastPlayerAttacking, KindTeasingPlayer, KindJumpingEnemies,
        KindPestersToResident, KindTeasingResident, KindHostageOfEnemy, KindShootingAtResident, KindAttackingResidents,
        KindResidentBehindGlass, KindThrowChestOnResident, KindDestructionOfObjects, KindCombinedSituation,
        KindHitTheApple, KindHitTheBall, KindPoseWithBottles, KindSquattingWithBarbell,
    ];
    private static readonly string[] ResidentFields = ["name", "look", "seed", "position", "yaw"];

    // How many residents and enemies each resident kind works with (fewest, most): a pair to reunite, one hostage taker.
    private static readonly Dictionary<string, (int Min, int Max, int MinEnemies, int MaxEnemies)> ResidentCounts = new()
    {
        [KindPestersToResident] = (2, 2, 1, int.MaxValue),
        [KindTeasingResident] = (1, int.MaxValue, 1, int.MaxValue),
        [KindHostageOfEnemy] = (2, 2, 1, 1),
        [KindShootingAtResident] = (1, int.MaxValue, 1, int.MaxValue),
        [KindAttackingResidents] = (1, int.MaxValue, 1, int.MaxValue),
        [KindResidentBehindGlass] = (2, 2, 0, 0),
        [KindThrowChestOnResident] = (1, 1, 1, 1),
        [KindCombinedSituation] = (0, int.MaxValue, 1, int.MaxValue),
        [KindHitTheApple] = (1, 1, 0, 0),
        [KindHitTheBall] = (1, 1, 0, 0),
        [KindPoseWithBottles] = (1, 1, 0, 0),
        [KindSquattingWithBarbell] = (1, 1, 0, 0),
    };
    private static readonly string[] Projectiles = ["Rock", "Bomb"];

    // Fields only some kinds use, by kind; the same field on any other kind is an error rather than silently ignored.
    private static readonly Dictionary<string, string[]> SituationKindFields = new()
    {
        [KindFiresAtPlayer] = ["projectile", "projectileSpawn", "patrol", "shotRate", "projectileSpeed"],
        [KindPlayerAttackers] = ["delay"],
        [KindPestersToResident] = ["residents"],
        [KindTeasingResident] = ["residents"],
        [KindHostageOfEnemy] = ["residents"],
        [KindShootingAtResident] = ["residents", "bulletSpeed"],
        [KindAttackingResidents] = ["residents"],
        [KindResidentBehindGlass] = ["residents"],
        [KindThrowChestOnResident] = ["residents"],
        [KindCombinedSituation] = ["residents"],
        [KindHitTheApple] = ["residents"],
        [KindHitTheBall] = ["residents"],
        [KindPoseWithBottles] = ["residents", "pose"],
        [KindSquattingWithBarbell] = ["residents"],
    };

    // The stops won by breaking or hitting props: which prop kinds each one counts, and the one kind it needs among them.
    private static readonly Dictionary<string, (string[] Counts, string Needs)> TargetProps = new()
    {
        [KindDestructionOfObjects] = ([PropBreakable], PropBreakable),
        [KindHitTheApple] = ([PropBreakable], PropBreakable),
        [KindHitTheBall] = ([PropBall], PropBall),
        [KindPoseWithBottles] = ([PropBreakable], PropBreakable),
        [KindSquattingWithBarbell] = ([PropBarbell, PropBreakable], PropBarbell),
    };

    /// <summary>
    /// The same idea for the fields of a character, keyed by the kind of the situation it is in.
    /// The activity field is listed under two kinds and is parsed into a different enum for each,
    /// see ReadCharacter.
    /// </summary>
    private static readonly Dictionary<string, string[]> CharacterKindFields = new()
    {
        [KindLastPlayerAttacking] = ["activity"],
        [KindJumpingEnemies] = ["jumpPoints"],
        [KindCombinedSituation] = ["activity", "target", "jumpPoints"],
    };
    private static readonly string[] BoxFields = ["name", "size", "position", "yaw", "color", "holdsArrows", "material"];
    private static readonly string[] ShapeFields = ["name", "shape", "size", "position", "yaw", "color", "material"];
    private static readonly string[] Shapes = ["Box", "Cylinder", "Cone", "Sphere", "Dome"];

    /// <summary>
    /// Prop kind names as they appear in the file. ReadProp switches on them to choose which fields
    /// to read, and the checks on stacking, panes and situations compare against them.
    /// </summary>
    private const string PropBreakable = "Breakable";
    private const string PropExplosive = "Explosive";
    private const string PropBox = "Box";
    private const string PropGlass = "Glass";
    private const string PropMovingWall = "MovingWall";
    private const string PropMovingPlatform = "MovingPlatform";
    private const string PropMill = "Mill";
    private const string PropSwayingWall = "SwayingWall";
    private const string PropClouds = "Clouds";
    private const string PropBall = "Ball";
    private const string PropBarbell = "Barbell";
    private static readonly string[] PropKinds = [PropBreakable, PropExplosive, PropBox, PropGlass, PropMovingWall, PropMovingPlatform, PropMill, PropSwayingWall, PropClouds, PropBall, PropBarbell];

    // The props that move or only decorate: nobody holds them, nothing stands on them.
    private static readonly string[] FixedKinds = [PropGlass, PropMovingWall, PropMovingPlatform, PropMill, PropSwayingWall, PropClouds];
    /// <summary>
    /// The model and heldBy fields pass the field check on each prop kind; ReadProp turns them down
    /// itself, with a message of its own, for kinds without a model list and for the kinds in
    /// FixedKinds.
    /// </summary>
    private static readonly string[] PropFields = ["kind", "name", "model", "position", "yaw", "scale", "heldBy"];
    private static readonly string[] HeldFields = ["character", "bone", "offset"];
    private static readonly string[] HoldingBones = ["Head", "Hand.L", "Hand.R"];

    // Fields only some prop kinds use; model and heldBy belong to every kind that can have them.
    private static readonly Dictionary<string, string[]> PropKindFields = new()
    {
        [PropBreakable] = ["hasGem", "canStandOnFloor", "standsOn", "falls"],
        [PropExplosive] = ["radius", "force"],
        [PropGlass] = ["size", "inWall"],
        [PropMovingWall] = ["points", "moveTime", "window"],
        [PropMovingPlatform] = ["waypoints", "speed"],
        [PropMill] = ["rotationSpeed"],
        [PropSwayingWall] = ["swayTo", "amplitude", "timeUp", "timeSide"],
        [PropClouds] = ["count", "spread", "seed"],
    };

    /// <summary>
    /// The order of each list matters at its front: the first model is the one a prop gets when the
    /// file names none. A kind with no entry here takes no model, and giving it one is an error.
    /// </summary>
    private static readonly Dictionary<string, string[]> PropModels = new()
    {
        [PropBreakable] = [.. PropTemplates.BreakableModels],
        [PropExplosive] = [.. PropTemplates.ExplosiveModels],
        [PropMovingWall] = [.. MovingPropTemplates.WallModels],
        [PropBall] = [.. MovingPropTemplates.BallModels],
    };

    private readonly string _file;
    /// <summary>
    /// Filled in the order problems are found, by Error alone, and read once by Read at the end. A
    /// reader serves a single call of Read, so problems of two files cannot mix.
    /// </summary>
    private readonly List<LevelFileError> _errors = new();

    private LevelReader(string file) => _file = file;

    /// <summary>Reads a whole file; throws <see cref="LevelFileException"/> listing every problem when any is found.</summary>
    public static LevelData Read(string file, string json)
    {
        // The reader is made before parsing but is not used if parsing fails: a syntax error
        // leaves no document to walk, so that case throws at once with a single problem.
        var reader = new LevelReader(file);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            var place = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}" : "$";
            throw new LevelFileException([new LevelFileError(file, place, "not valid JSON: " + e.Message)]);
        }

        // The JsonElement values handed around are views into the document and stop working once
        // it is disposed, so reading and checking must finish inside this block. What is returned
        // is made of strings, numbers and vectors taken out of it.
        using (document)
        {
            var level = reader.ReadLevel(document.RootElement);
            if (level is not null)
            {
                // Runs even when problems are already recorded, so the level it receives can hold
                // placeholder values. It is skipped when the root or the environment could not be
                // read, because then there is no level to check.
                reader.CheckRouteAndLimits(level);
            }

            // A null level comes with at least one recorded problem, since Object or Field
            // reported the root or environment that failed, so the exception does not go out with
            // an empty list.
            if (reader._errors.Count > 0 || level is null)
            {
                throw new LevelFileException(reader._errors);
            }

            return level;
        }
    }

    /// <summary>
    /// Returns null when the root is not an object or the environment is unusable. In the second
    /// case the rest is still read first, so that its problems are reported in the same run.
    /// </summary>
    private LevelData? ReadLevel(JsonElement root)
    {
        if (!Object(root, "$", RootFields))
        {
            return null;
        }

        var environment = ReadEnvironment(root);
        var player = Field(root, "$", "player");
        var playerPosition = Vector3.Zero;
        var playerYaw = 0f;
        // The two defaults above stay in place when player is missing or not an object; Field or
        // Object has recorded that by then, so the zero position cannot pass as a real start.
        if (player is { } p && Object(p, "$.player", PlayerFields))
        {
            playerPosition = Vector(p, "$.player", "position");
            playerYaw = Yaw(p, "$.player", "yaw");
        }

        var weapon = Name<WeaponType>(root, "$", "weapon", flags: false);
        var travelSpeed = Number(root, "$", "travelSpeed", 0.5f, 50f, fallback: 5f);
        // Read ahead of paths, characters and props because those refer to stops and characters by
        // name. The array keeps an element for each entry, broken ones included, so an index here
        // equals the index in the file and error paths stay right.
        var situations = Items(root, "$", "situations", ReadSituation, required: true, minimum: 1);
        var paths = ReadPaths(root, situations);
        var geometry = Items(root, "$", "geometry", ReadBox, required: false, minimum: 0);
        var decoration = Items(root, "$", "decoration", ReadShape, required: false, minimum: 0);
        var aimMarker = Flag(root, "$", "aimMarker", fallback: false);
        // Absent means null, no trigger at all. When present it is a size of three sides, each
        // within 0.5..20, rather than a position.
        Vector3? deathTrigger = root.TryGetProperty("deathTrigger", out var trigger) ? SizeValue(trigger, "$.deathTrigger", 0.5f, 20f) : null;
        // Has to come before the props are read: the resulting names are passed to ReadProp, which
        // looks up the holder of a held prop in them.
        var characters = CharacterNames(situations);
        var props = Items(root, "$", "props", (prop, at) => ReadProp(prop, at, characters), required: false, minimum: 0);
        // The three checks look props up by name and so need the whole array; done while reading,
        // a prop could not refer to one listed after it. CheckProps is the one that reports
        // duplicate names, and the other two keep quiet about them.
        CheckProps(props);
        CheckPanes(props);
        CheckSituationProps(situations, props);
        return environment is null ? null : new LevelData(environment, playerPosition, playerYaw, weapon, travelSpeed, paths, situations, geometry, decoration, aimMarker, deathTrigger, props);
    }

    /// <summary>
    /// Null tells ReadLevel that no level can be built. Field has reported a missing environment
    /// and Object one of the wrong type; an unknown field inside it is recorded too but does not
    /// stop the reading.
    /// </summary>
    private EnvironmentData? ReadEnvironment(JsonElement root)
    {
        if (Field(root, "$", "environment") is not { } e || !Object(e, "$.environment", EnvironmentFields))
        {
            return null;
        }

        const string at = "$.environment";
        var fogStart = Number(e, at, "fogStart", 0f, 10000f, fallback: 35f);
        var fogEnd = Number(e, at, "fogEnd", 0f, 10000f, fallback: 120f);
        if (fogEnd <= fogStart && e.TryGetProperty("fogEnd", out _))
        {
            Error(at + ".fogEnd", $"must be greater than fogStart ({Format(fogStart)})");
        }

        var ambience = Text(e, at, "ambience", fallback: "birds");
        if (Array.IndexOf(Ambiences, ambience) < 0)
        {
            Error(at + ".ambience", $"unknown ambience '{ambience}'; known: {string.Join(", ", Ambiences)}");
        }

        // OneOf records an unknown name itself and gives back the default set, so this value needs
        // no check of its own.
        var set = OneOf(e, at, "set", LevelSets.Names, LevelSets.Farm);
        return new EnvironmentData(Colour(e, at, "sky"), Colour(e, at, "ground"), Colour(e, at, "fog"), fogStart, fogEnd, Yaw(e, at, "sunYaw", fallback: 50f),
            Number(e, at, "groundSize", 10f, 2000f, fallback: 240f), ambience)
        {
            Set = set,
            Clouds = Number(e, at, "clouds", 0f, 1f, fallback: 0.6f),
        };
    }

    /// <summary>
    /// Reads the legs between consecutive stops: leg i joins situation i to situation i + 1, so n
    /// stops need n - 1 legs. Three situations need two paths, and a single situation needs none
    /// and may leave the field out.
    /// </summary>
    private Vector3[][] ReadPaths(JsonElement root, SituationData[] situations)
    {
        var legs = Items(root, "$", "paths", (leg, at) => ReadPath(leg, at, situations), required: situations.Length > 1, minimum: 0);
        // Compared only when paths is present and an array. Otherwise Items has already said that
        // the field is missing or of the wrong type, and a count of 0 would be a second message
        // for the same mistake.
        if (situations.Length > 0 && legs.Length != situations.Length - 1 && root.TryGetProperty("paths", out var paths) && paths.ValueKind == JsonValueKind.Array)
        {
            Error("$.paths", $"{situations.Length} situations need {situations.Length - 1} paths, found {legs.Length}");
        }

        return legs;
    }

    private Vector3[] ReadPath(JsonElement leg, string at, SituationData[] situations)
    {
        if (!Object(leg, at, PathFields))
        {
            return [];
        }

        // The ends name the stops they join, so a path left behind when a stop is moved or deleted is caught here.
        var index = PathIndex(at);
        // For $.paths[1] the index is 1, so from must name situations[1] and to must name
        // situations[2].
        Stop(leg, at, "from", situations, index);
        Stop(leg, at, "to", situations, index + 1);
        var points = new List<Vector3>();
        if (Field(leg, at, "points") is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                Error(at + ".points", $"expected an array of points, found {Describe(list)}");
            }
            else if (list.GetArrayLength() < 2)
            {
                // The points of a path that is too short are not looked at, so the returned leg is
                // empty in that case, as it is when points is missing or not an array.
                Error(at + ".points", $"a path needs at least 2 points, found {list.GetArrayLength()}");
            }
            else
            {
                var i = 0;
                foreach (var point in list.EnumerateArray())
                {
                    points.Add(VectorValue(point, $"{at}.points[{i++}]"));
                }
            }
        }

        return points.ToArray();
    }

    /// <summary>
    /// Checks one end of a path against the stop it should name; expected is that stop's index.
    /// Nothing is returned, because the leg keeps only its points and the names serve purely as a
    /// check.
    /// </summary>
    private void Stop(JsonElement leg, string at, string end, SituationData[] situations, int expected)
    {
        var name = Text(leg, at, end);
        // Text has reported a missing or empty name by now, so looking it up would only add a
        // second problem.
        if (name.Length == 0)
        {
            return;
        }

        var found = Array.FindIndex(situations, s => s.Name == name);
        if (found < 0)
        {
            Error($"{at}.{end}", $"no situation named '{name}'");
        }
        else if (found != expected && expected < situations.Length)
        {
            // The path number in the message counts from 1. For the first leg, from has expected 0
            // and gives 0 - 0 + 1 = 1, while to has expected 1 and gives 1 - 1 + 1 = 1, so both
            // ends name path 1.
            Error($"{at}.{end}", $"path {expected - (end == "to" ? 1 : 0) + 1} must {(end == "to" ? "lead to" : "start from")} '{situations[expected].Name}', not '{name}'");
        }
    }

    private SituationData ReadSituation(JsonElement situation, string at)
    {
        // The kind decides which further fields belong, so it is looked at before the fields are checked.
        var kind = situation.ValueKind == JsonValueKind.Object && situation.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? string.Empty : string.Empty;
        // Says whether the kind is in the list, which makes the field checks strict or lenient. A
        // missing or non-text kind was turned into an empty string above, so it counts as not
        // known here and is reported when Text reads it below.
        var known = Array.IndexOf(Kinds, kind) >= 0;
        if (!Object(situation, at, KindFields(SituationFields, SituationKindFields, kind, known), name => Misplaced(SituationKindFields, name, kind, known)))
        {
            // Stands in for an entry that is not an object, so that the array keeps its length and
            // the following situations their index. The problem is recorded, so this one does not
            // reach a finished level.
            return new SituationData(KindTeasingPlayer, string.Empty, Vector3.Zero, []);
        }

        kind = Text(situation, at, "kind");
        if (kind.Length > 0 && !known)
        {
            Error(at + ".kind", $"unknown situation kind '{kind}'; known: {string.Join(", ", Kinds)}");
        }

        var name = Text(situation, at, "name");
        var playerPosition = Vector(situation, at, "playerPosition");
        // Read before the characters because the first of them takes its position from the patrol.
        // For other kinds it stays null, which ReadCharacter uses as the sign that no one patrols.
        var fire = kind == KindFiresAtPlayer ? ReadFire(situation, at) : null;
        var delay = kind == KindPlayerAttackers ? Number(situation, at, "delay", 0f, 60f) : 0f;
        // The people behind glass wait alone: that stop has no enemies to list. A field of breakables has no one in it at all.
        var field = kind == KindDestructionOfObjects;
        var targets = TargetProps.ContainsKey(kind);
        var alone = kind == KindResidentBehindGlass || targets;
        // Ordinary kinds must list at least one character. Kinds marked alone may leave the field
        // out, and the checks that follow report characters listed where the kind allows none.
        var characters = Items(situation, at, "characters", (c, place) => ReadCharacter(c, place, kind, known, fire), required: !alone, minimum: alone ? 0 : 1);
        if (field && characters.Length > 0)
        {
            Error(at + ".characters", $"{KindDestructionOfObjects} has no characters, found {characters.Length}");
        }

        ResidentData[] residents = [];
        var bulletSpeed = 0f;
        if (ResidentCounts.TryGetValue(kind, out var counts))
        {
            // Frightened onlookers are optional in a mixed scene; the other resident kinds are about them.
            residents = Items(situation, at, "residents", ReadResident, required: counts.Min > 0, minimum: counts.Min);
            // Too few residents were reported by Items through the minimum. The word exactly in
            // the message holds because a finite maximum in ResidentCounts equals the minimum in
            // the same row: 2 and 2, or 1 and 1.
            if (residents.Length > counts.Max)
            {
                Error(at + ".residents", $"{kind} uses exactly {counts.Max}, found {residents.Length}");
            }

            if (characters.Length > counts.MaxEnemies && counts.MaxEnemies == 0)
            {
                Error(at + ".characters", $"{kind} has no enemies, found {characters.Length}");
            }
            else if (characters.Length > counts.MaxEnemies)
            {
                // The maximum for enemies is 0, 1 or unlimited in the table, so this branch is
                // reached with 1, which is why the message says enemy in the singular. A row with
                // another finite maximum would need new wording.
                Error(at + ".characters", $"{kind} has exactly {counts.MaxEnemies} enemy, found {characters.Length}");
            }

            bulletSpeed = kind == KindShootingAtResident ? Number(situation, at, "bulletSpeed", 0.5f, 50f, fallback: 3f) : 0f;
        }

        var pose = kind == KindPoseWithBottles ? Name<Level.Situations.PoseWithBottles.TypePose>(situation, at, "pose", flags: false, required: false) : Level.Situations.PoseWithBottles.TypePose.Pose1;
        // Only the form of each name is checked here, since the props have not been read yet;
        // CheckSituationProps matches the names with props later.
        var props = Items(situation, at, "props", (p, place) => TextValue(p, place), required: targets, minimum: targets ? 1 : 0);
        return new SituationData(kind, name, playerPosition, characters, fire, delay, props, residents, bulletSpeed, pose);
    }

    /// <summary>
    /// Reads the fields of a FiresAtPlayer stop. The projectile spawn is required and the patrol
    /// needs at least one point, while the rate and speed have defaults of 4 and 5.
    /// </summary>
    private FireData ReadFire(JsonElement situation, string at)
    {
        var projectile = Text(situation, at, "projectile");
        if (projectile.Length > 0 && Array.IndexOf(Projectiles, projectile) < 0)
        {
            Error(at + ".projectile", $"unknown projectile '{projectile}'; known: {string.Join(", ", Projectiles)}");
        }

        var spawn = Vector(situation, at, "projectileSpawn");
        var patrol = Points(situation, at, "patrol", minimum: 1, "a patrol");
        var shotRate = Number(situation, at, "shotRate", 0.5f, 60f, fallback: 4f);
        var speed = Number(situation, at, "projectileSpeed", 0.5f, 50f, fallback: 5f);
        return new FireData(projectile, spawn, patrol, shotRate, speed);
    }

    /// <summary>
    /// Reads one enemy. The kind of its situation decides which extra fields it may have, and fire
    /// is not null only in a FiresAtPlayer stop, where the first character takes its place from the
    /// patrol.
    /// </summary>
    private CharacterData ReadCharacter(JsonElement character, string at, string kind, bool known, FireData? fire)
    {
        if (!Object(character, at, KindFields(CharacterFields, CharacterKindFields, kind, known), name => Misplaced(CharacterKindFields, name, kind, known)))
        {
            return new CharacterData(0, TypeWeapon.None, ArmorPieces.None, 0, Vector3.Zero, 0f);
        }

        var look = Integer(character, at, "look", 0, EnemyLooks - 1, fallback: 0);
        var weapon = Name<TypeWeapon>(character, at, "weapon", flags: false);
        var armour = Name<ArmorPieces>(character, at, "armour", flags: true, required: false);
        var seed = Integer(character, at, "seed", 0, int.MaxValue, fallback: 0);
        Vector3 position;
        // The path ends in the character's own index, so $.situations[2].characters[0] gives 0 and
        // picks the patroller. Later characters of the same stop need a position of their own.
        if (fire is not null && PathIndex(at) == 0)
        {
            // The patroller stands on the loop's first point; a position that says otherwise is a mistake, not a choice.
            position = fire.Patrol.Length > 0 ? fire.Patrol[0] : Vector3.Zero;
            // A position that is given is compared within 0.01, so rounding in the file does not
            // count as a disagreement. With an empty patrol, which Points has reported, there is
            // nothing to compare with.
            if (fire.Patrol.Length > 0 && character.TryGetProperty("position", out var given) && Vector3.Distance(VectorValue(given, at + ".position"), position) > 0.01f)
            {
                Error(at + ".position", $"enemy 0 of {KindFiresAtPlayer} stands on patrol point 0 {Format(position)}; leave position out or make them agree");
            }
        }
        else
        {
            position = Vector(character, at, "position");
        }

        var yaw = Yaw(character, at, "yaw");
        // This TypeActivity is the alias from the top and belongs to the LastPlayerAttacking kind.
        // The CombinedSituation kind below reads the same field into CharacterLevel.TypeActivity,
        // a separate enum with its own names.
        var activity = kind == KindLastPlayerAttacking ? Name<TypeActivity>(character, at, "activity", flags: false) : TypeActivity.Taunt;
        var jumpPoints = kind == KindJumpingEnemies ? Points(character, at, "jumpPoints", MinimumJumpPoints, "a jumper") : [];
        // Null means the file gave no name, which is allowed; the character then cannot hold a
        // prop, as holders are found by name. A name that is present but empty is an error.
        string? name = character.TryGetProperty("name", out _) ? Text(character, at, "name") : null;
        var doing = CharacterLevel.TypeActivity.None;
        Vector3? target = null;
        if (kind == KindCombinedSituation)
        {
            doing = Name<CharacterLevel.TypeActivity>(character, at, "activity", flags: false);
            // The walks go somewhere and strike there; a jumper hops along its own row.
            if (doing is CharacterLevel.TypeActivity.Attack or CharacterLevel.TypeActivity.RunToTarget or CharacterLevel.TypeActivity.WeirdWalking)
            {
                target = Vector(character, at, "target");
            }
            else if (character.TryGetProperty("target", out _))
            {
                Error(at + ".target", $"only a walking activity (Attack, RunToTarget, WeirdWalking) has a target, not {doing}");
            }

            if (doing == CharacterLevel.TypeActivity.Jumping)
            {
                jumpPoints = Points(character, at, "jumpPoints", MinimumJumpPoints, "a jumper");
            }
            else if (character.TryGetProperty("jumpPoints", out _))
            {
                Error(at + ".jumpPoints", $"only the Jumping activity has jump points, not {doing}");
            }
        }

        return new CharacterData(look, weapon, armour, seed, position, yaw, activity, jumpPoints, name, doing, target);
    }

    /// <summary>
    /// Residents have no weapon or armour, and their look is limited by the number of resident
    /// skins: with 4 skins the valid looks would be 0..3.
    /// </summary>
    private ResidentData ReadResident(JsonElement resident, string at)
    {
        if (!Object(resident, at, ResidentFields))
        {
            return new ResidentData(0, 0, Vector3.Zero, 0f);
        }

        string? name = resident.TryGetProperty("name", out _) ? Text(resident, at, "name") : null;
        var look = Integer(resident, at, "look", 0, CharacterSkins.Residents().Length - 1, fallback: 0);
        var seed = Integer(resident, at, "seed", 0, int.MaxValue, fallback: 0);
        return new ResidentData(look, seed, Vector(resident, at, "position"), Yaw(resident, at, "yaw"), name);
    }

    /// <summary>
    /// Reads a required list of points. Any failure of the list as a whole, including too few
    /// points, gives an empty array, so callers test the length before taking the first point. A
    /// bad point inside a good list becomes a placeholder and keeps its slot.
    /// </summary>
    private Vector3[] Points(JsonElement owner, string at, string name, int minimum, string who)
    {
        var place = $"{at}.{name}";
        if (Field(owner, at, name) is not { } list)
        {
            return [];
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(place, $"expected an array of points, found {Describe(list)}");
            return [];
        }

        if (list.GetArrayLength() < minimum)
        {
            Error(place, $"{who} needs at least {minimum} {(minimum == 1 ? "point" : "points")}, found {list.GetArrayLength()}");
            return [];
        }

        var points = new Vector3[list.GetArrayLength()];
        var i = 0;
        foreach (var point in list.EnumerateArray())
        {
            points[i] = VectorValue(point, $"{place}[{i}]");
            i++;
        }

        return points;
    }

    // The fields a situation or character of this kind may carry: the common ones, then its own; with a kind not known
    // (already an error) every kind's are let through, so one mistake does not bury the file in follow-on errors.
    private static string[] KindFields(string[] common, Dictionary<string, string[]> byKind, string kind, bool known)
    {
        // For a known kind without an entry, such as TeasingPlayer in the situation table, the
        // shared array itself is returned and not a copy, so callers must not change it.
        if (known)
        {
            return byKind.TryGetValue(kind, out var own) ? [.. common, .. own] : common;
        }

        var all = new List<string>(common);
        foreach (var own in byKind.Values)
        {
            all.AddRange(own);
        }

        return all.ToArray();
    }

    /// <summary>
    /// Words the problem for a field that exists but belongs to another kind. A delay on a
    /// TeasingPlayer stop gives "not used by TeasingPlayer; only PlayerAttackers has it". Null, for
    /// an unknown kind or a field no kind has, makes Object fall back to its general message.
    /// </summary>
    private static string? Misplaced(Dictionary<string, string[]> byKind, string field, string kind, bool known)
    {
        if (!known)
        {
            return null;
        }

        var owners = new List<string>();
        foreach (var (owner, fields) in byKind)
        {
            if (Array.IndexOf(fields, field) >= 0)
            {
                owners.Add(owner);
            }
        }

        return owners.Count switch
        {
            0 => null,
            1 => $"not used by {kind}; only {owners[0]} has it",
            _ => $"not used by {kind}; only {string.Join(", ", owners)} have it",
        };
    }

    // Character names, enemies' and residents' alike, are unique across the level: props and situations find characters by name.
    private Dictionary<string, string> CharacterNames(SituationData[] situations)
    {
        // Maps each name to the path of the character that took it first, so that a duplicate can
        // point to the other place. ReadProp later uses the keys to find holders. Names differing
        // in case count as different.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var s = 0; s < situations.Length; s++)
        {
            var characters = situations[s].Characters;
            for (var c = 0; c < characters.Length; c++)
            {
                // Covers both a character without a name and one whose name was bad: the first may
                // stay unnamed, the second has been reported while reading.
                if (characters[c].Name is not { Length: > 0 } name)
                {
                    continue;
                }

                var place = $"$.situations[{s}].characters[{c}]";
                if (!names.TryAdd(name, place))
                {
                    Error(place + ".name", $"another character is already named '{name}' (at {names[name]})");
                }
            }

            var residents = situations[s].Residents ?? [];
            for (var r = 0; r < residents.Length; r++)
            {
                if (residents[r].Name is not { Length: > 0 } name)
                {
                    continue;
                }

                var place = $"$.situations[{s}].residents[{r}]";
                if (!names.TryAdd(name, place))
                {
                    Error(place + ".name", $"another character is already named '{name}' (at {names[name]})");
                }
            }
        }

        return names;
    }

    /// <summary>
    /// Reads one prop in three steps: the kind and the fields it allows, then where the prop is
    /// placed, then the fields of its own kind. How it is placed decides whether position is
    /// required or forbidden. References to other props are kept as names and checked afterwards by
    /// CheckProps and CheckPanes.
    /// </summary>
    private PropData ReadProp(JsonElement prop, string at, Dictionary<string, string> characters)
    {
        var kind = prop.ValueKind == JsonValueKind.Object && prop.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? string.Empty : string.Empty;
        var known = Array.IndexOf(PropKinds, kind) >= 0;
        if (!Object(prop, at, KindFields(PropFields, PropKindFields, kind, known), name => Misplaced(PropKindFields, name, kind, known)))
        {
            return new PropData(PropBox, string.Empty, string.Empty, Vector3.Zero, 0f, 1f);
        }

        kind = Text(prop, at, "kind");
        if (kind.Length > 0 && !known)
        {
            Error(at + ".kind", $"unknown prop kind '{kind}'; known: {string.Join(", ", PropKinds)}");
        }

        var name = prop.TryGetProperty("name", out _) ? Text(prop, at, "name") : string.Empty;
        var model = string.Empty;
        // A model left out becomes the first of the list. The branch below applies only to a known
        // kind, since for an unknown one it cannot be said whether a model belongs.
        if (PropModels.TryGetValue(kind, out var models))
        {
            model = Text(prop, at, "model", fallback: models[0]);
            if (model.Length > 0 && Array.IndexOf(models, model) < 0)
            {
                Error(at + ".model", $"unknown model '{model}' for {kind}; known: {string.Join(", ", models)}");
            }
        }
        else if (known && prop.TryGetProperty("model", out _))
        {
            // The list of keys is joined with commas except for the last, which follows "and", so
            // the message names the kinds of the table and grows with it.
            Error(at + ".model", $"not used by {kind}; only {string.Join(", ", PropModels.Keys.SkipLast(1))} and {PropModels.Keys.Last()} have models");
        }

        HeldData? held = null;
        if (prop.TryGetProperty("heldBy", out var holder))
        {
            if (Array.IndexOf(FixedKinds, kind) >= 0)
            {
                Error(at + ".heldBy", kind == PropGlass ? "a glass pane cannot be held" : $"{Article(kind)} cannot be held");
            }
            else
            {
                held = ReadHeld(holder, at + ".heldBy", characters);
            }
        }

        // A pane in a moving wall sits in the wall's window, and a platform starts on its first waypoint.
        var inWall = kind == PropGlass && prop.TryGetProperty("inWall", out _) ? Text(prop, at, "inWall") : null;
        // Held props, panes in a wall and platforms get their place from something else, so
        // position must be left out for them; accepting it would leave two answers to where the
        // prop is.
        var placedElsewhere = inWall != null || kind == PropMovingPlatform;
        Vector3 position;
        if (held is not null || placedElsewhere)
        {
            position = Vector3.Zero;
            if (prop.TryGetProperty("position", out _))
            {
                Error(at + ".position", held is not null ? "a held prop is placed by heldBy.offset; leave position out"
                    : inWall != null ? "a pane in a wall sits in the wall's window; leave position out"
                    : "a platform starts on its first waypoint; leave position out");
            }
        }
        else
        {
            position = Vector(prop, at, "position");
        }

        var yaw = Yaw(prop, at, "yaw", fallback: 0f);
        var scale = Number(prop, at, "scale", 0.1f, 10f, fallback: 1f);
        // Each arm reads the fields of its kind while building the record, so their range problems
        // are recorded here. Kinds with nothing of their own, such as Box, Ball and Barbell, and
        // unknown kinds reach the last arm.
        return kind switch
        {
            PropBreakable => new PropData(kind, name, model, position, yaw, scale,
                HasGem: Flag(prop, at, "hasGem", fallback: false),
                CanStandOnFloor: Flag(prop, at, "canStandOnFloor", fallback: false),
                StandsOn: prop.TryGetProperty("standsOn", out _) ? Text(prop, at, "standsOn") : null,
                Falls: Flag(prop, at, "falls", fallback: false),
                HeldBy: held),
            PropExplosive => new PropData(kind, name, model, position, yaw, scale,
                Radius: Number(prop, at, "radius", 0.5f, 50f, fallback: 5f),
                Force: Number(prop, at, "force", 0f, 10000f, fallback: 110f),
                HeldBy: held),
            PropGlass => new PropData(kind, name, model, position, yaw, scale, InWall: inWall,
                GlassSize: inWall != null && !prop.TryGetProperty("size", out _) ? MovingPropTemplates.WindowPaneSize
                    : Field(prop, at, "size") is { } size ? SizeValue(size, at + ".size", 0.01f, 50f) : Vector3.One),
            PropMovingWall => new PropData(kind, name, model, position, yaw, scale,
                Points: WallPoints(prop, at),
                MoveTime: Number(prop, at, "moveTime", 0.5f, 600f, fallback: 10f),
                Window: Flag(prop, at, "window", fallback: false)),
            PropMovingPlatform => ReadPlatform(prop, at, name, yaw, scale),
            PropMill => new PropData(kind, name, model, position, yaw, scale, RotationSpeed: Number(prop, at, "rotationSpeed", -360f, 360f, fallback: 15f)),
            PropSwayingWall => new PropData(kind, name, model, position, yaw, scale,
                SwayTo: Vector(prop, at, "swayTo"),
                Amplitude: Number(prop, at, "amplitude", -20f, 20f, fallback: 1.8f),
                TimeUp: Number(prop, at, "timeUp", 0.1f, 600f, fallback: 1f),
                TimeSide: Number(prop, at, "timeSide", 0.1f, 600f, fallback: 6f)),
            PropClouds => new PropData(kind, name, model, position, yaw, scale,
                Count: Integer(prop, at, "count", 1, 30, fallback: 5),
                Spread: Number(prop, at, "spread", 0f, 500f, fallback: 40f),
                Seed: Integer(prop, at, "seed", int.MinValue, int.MaxValue, fallback: 1)),
            _ => new PropData(kind, name, model, position, yaw, scale, HeldBy: held),
        };
    }

    // A moving wall goes back and forth between exactly two points.
    private Vector3[] WallPoints(JsonElement prop, string at)
    {
        // Points reports fewer than two, and the test below reports more than two; the extra
        // points are still returned, but with the problem recorded the level is not.
        var points = Points(prop, at, "points", 2, "a moving wall");
        if (points.Length > 2)
        {
            Error(at + ".points", $"a moving wall travels between exactly 2 points, found {points.Length}");
        }

        return points;
    }

    // One waypoint is allowed: the platform then stays on it.
    private PropData ReadPlatform(JsonElement prop, string at, string name, float yaw, float scale)
    {
        // The first waypoint becomes the prop's position, replacing the zero that ReadProp used
        // until now. An empty list was reported by Points and must not be indexed.
        var waypoints = Points(prop, at, "waypoints", 1, "a platform");
        var speed = Number(prop, at, "speed", 0.05f, 100f, fallback: 2f);
        return new PropData(PropMovingPlatform, name, string.Empty, waypoints.Length > 0 ? waypoints[0] : Vector3.Zero, yaw, scale, Points: waypoints, Speed: speed);
    }

    /// <summary>
    /// Null means the holder was not an object. A wrong character or bone is recorded and the
    /// record is still built, so that the remaining fields of it get checked in the same run.
    /// </summary>
    private HeldData? ReadHeld(JsonElement holder, string at, Dictionary<string, string> characters)
    {
        if (!Object(holder, at, HeldFields))
        {
            return null;
        }

        var character = Text(holder, at, "character");
        if (character.Length > 0 && !characters.ContainsKey(character))
        {
            Error(at + ".character", characters.Count == 0
                ? $"no character named '{character}'; give the holder a name"
                : $"no character named '{character}'; named: {string.Join(", ", characters.Keys)}");
        }

        var bone = Text(holder, at, "bone");
        if (bone.Length > 0 && Array.IndexOf(HoldingBones, bone) < 0)
        {
            Error(at + ".bone", $"unknown bone '{bone}'; known: {string.Join(", ", HoldingBones)}");
        }

        // The offset may be left out and is then zero; when given, it obeys the same limits as any
        // other point.
        var offset = holder.TryGetProperty("offset", out var o) ? VectorValue(o, at + ".offset") : Vector3.Zero;
        return new HeldData(character, bone, offset);
    }

    // Names are unique; a prop stands on one breakable that is not held, and each breakable carries at most one prop, without loops.
    private void CheckProps(PropData[] props)
    {
        // Works in three passes: names to indexes, then each standsOn on its own, then loops
        // across the whole stack. The later passes depend on this map, in which a duplicate name
        // keeps pointing to its first owner.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < props.Length; i++)
        {
            if (props[i].Name.Length == 0)
            {
                continue;
            }

            if (!byName.TryAdd(props[i].Name, i))
            {
                Error($"$.props[{i}].name", $"another prop is already named '{props[i].Name}' (at $.props[{byName[props[i].Name]}])");
            }
        }

        // From the index of a lower prop to the index of the one standing on it. An entry is made
        // only after the other tests pass, so a refused prop does not take the place of a valid
        // one.
        var carrier = new Dictionary<int, int>();
        for (var i = 0; i < props.Length; i++)
        {
            if (props[i].StandsOn is not { Length: > 0 } below)
            {
                continue;
            }

            var place = $"$.props[{i}].standsOn";
            if (!byName.TryGetValue(below, out var lower))
            {
                Error(place, $"no prop named '{below}'");
            }
            else if (lower == i)
            {
                Error(place, "a prop cannot stand on itself");
            }
            else if (props[lower].Kind != PropBreakable && Array.IndexOf(PropKinds, props[lower].Kind) >= 0)
            {
                Error(place, $"'{below}' is {Article(props[lower].Kind)}; props stand only on breakables");
            }
            else if (props[i].HeldBy is not null)
            {
                Error(place, "a held prop stands on nothing; remove standsOn or heldBy");
            }
            else if (carrier.TryGetValue(lower, out var other))
            {
                Error(place, $"'{below}' already carries $.props[{other}]; one prop stands on another");
            }
            else
            {
                carrier.Add(lower, i);
            }
        }

        for (var i = 0; i < props.Length; i++)
        {
            // Walk down from each prop; coming back to it means the stack is a loop, told once, at its first prop.
            var current = i;
            // Lowest index met on the walk, used to report a loop once. If props 0 and 1 stand on
            // each other, the walk from 0 returns to 0 with first 0 and reports; the walk from 1
            // returns with first 0, which is not 1, and stays silent.
            var first = i;
            // The limit is needed because a walk can enter a loop that does not contain its
            // starting prop and would then go round for ever. A loop through the start closes
            // within props.Length steps, so none is missed.
            for (var steps = 0; steps <= props.Length; steps++)
            {
                // Ends the walk at a prop that stands on nothing, on an unknown name or on itself;
                // the last two were reported in the pass above.
                if (props[current].StandsOn is not { Length: > 0 } below || !byName.TryGetValue(below, out var lower) || lower == current)
                {
                    break;
                }

                current = lower;
                first = System.Math.Min(first, current);
                if (current == i && first == i)
                {
                    Error($"$.props[{i}].standsOn", "the props stand on each other in a loop");
                    break;
                }
            }
        }
    }

    // A pane named to sit in a wall needs a moving wall with a window, and one pane per window.
    private void CheckPanes(PropData[] props)
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < props.Length; i++)
        {
            if (props[i].Name.Length > 0)
            {
                // A duplicate name is quietly left with its first owner, since CheckProps has
                // reported it.
                byName.TryAdd(props[i].Name, i);
            }
        }

        // From the index of a wall to the index of the pane in its window. The TryAdd at the end
        // of the chain both tests and records, so it must stay behind the tests on kind and
        // window, or a pane refused by them would count as filling the window.
        var filled = new Dictionary<int, int>();
        for (var i = 0; i < props.Length; i++)
        {
            if (props[i].InWall is not { Length: > 0 } wall)
            {
                continue;
            }

            var place = $"$.props[{i}].inWall";
            if (!byName.TryGetValue(wall, out var index))
            {
                Error(place, $"no prop named '{wall}'");
            }
            else if (props[index].Kind != PropMovingWall)
            {
                Error(place, $"'{wall}' is {Article(props[index].Kind)}; panes sit only in a MovingWall");
            }
            else if (!props[index].Window)
            {
                Error(place, $"'{wall}' has no window; give it \"window\": true");
            }
            else if (!filled.TryAdd(index, i))
            {
                Error(place, $"the window of '{wall}' already holds $.props[{filled[index]}]");
            }
        }
    }

    /// <summary>
    /// Checks that the names a stop lists belong to props, then applies the rules of its kind. An
    /// empty entry is skipped, as TextValue has reported it.
    /// </summary>
    private void CheckSituationProps(SituationData[] situations, PropData[] props)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in props)
        {
            if (prop.Name.Length > 0)
            {
                names.Add(prop.Name);
            }
        }

        for (var s = 0; s < situations.Length; s++)
        {
            var list = situations[s].Props ?? [];
            for (var p = 0; p < list.Length; p++)
            {
                if (list[p].Length > 0 && !names.Contains(list[p]))
                {
                    Error($"$.situations[{s}].props[{p}]", $"no prop named '{list[p]}'");
                }
            }

            CheckRescueProps(situations[s], $"$.situations[{s}]", props);
            CheckTargetProps(situations[s], s, props);
        }
    }

    // Only a breakable reports its destruction and only a ball its hit: a stop waiting on anything else could never be won.
    private void CheckTargetProps(SituationData situation, int index, PropData[] props)
    {
        // Applies to kinds that are won through their props. It looks for two things: a listed
        // prop whose kind does not count, and a list that lacks the one kind it needs.
        if (!TargetProps.TryGetValue(situation.Kind, out var wanted))
        {
            return;
        }

        var list = situation.Props ?? [];
        var needed = false;
        var wrong = false;
        for (var p = 0; p < list.Length; p++)
        {
            var name = list[p];
            var prop = Array.Find(props, candidate => candidate.Name == name);
            if (prop == null)
            {
                // The unknown name was reported by CheckSituationProps just before. Setting wrong
                // also holds back the message about the needed kind, as the mistyped name may well
                // have been that prop.
                wrong = true;
                continue;
            }

            needed |= prop.Kind == wanted.Needs;
            if (Array.IndexOf(wanted.Counts, prop.Kind) < 0)
            {
                wrong = true;
                var counted = wanted.Counts.Length == 1 ? wanted.Counts[0] : string.Join(" and ", wanted.Counts);
                Error($"$.situations[{index}].props[{p}]", $"'{name}' is {Article(prop.Kind)}; {situation.Kind} counts only {counted} props");
            }
        }

        // Example: SquattingWithBarbell counts barbells and breakables but needs a barbell, so a
        // list of breakables alone has nothing wrong in it and still ends here. An empty list is
        // left out because Items reported it through its minimum.
        if (!needed && !wrong && list.Length > 0)
        {
            Error($"$.situations[{index}].props", $"{situation.Kind} needs the name of {Article(wanted.Needs)} prop");
        }

        if (situation.Kind == KindHitTheBall && list.Length > 1)
        {
            Error($"$.situations[{index}].props", $"{KindHitTheBall} hits exactly 1 Ball, found {list.Length} props");
        }
    }

    // The glass kind needs its pane among the stop's props, the chest kind the breakable its one enemy holds.
    private void CheckRescueProps(SituationData situation, string at, PropData[] props)
    {
        // A name alone is not enough for either kind: some listed name must belong to a prop of
        // the right kind, and for the chest also one held by the stop's own enemy.
        var list = situation.Props ?? [];
        if (situation.Kind == KindResidentBehindGlass)
        {
            if (!Array.Exists(list, name => Array.Exists(props, p => p.Name == name && p.Kind == PropGlass)))
            {
                Error(at + ".props", $"{KindResidentBehindGlass} needs the name of a Glass prop, the pane in front of its residents");
            }
        }
        else if (situation.Kind == KindThrowChestOnResident)
        {
            // Null when the stop has no characters or its first has no name. The character in
            // heldBy is text and not null, so no prop matches then and the message below asks for
            // the enemy's name.
            var holder = situation.Characters.Length > 0 ? situation.Characters[0].Name : null;
            if (!Array.Exists(list, name => Array.Exists(props, p => p.Name == name && p.Kind == PropBreakable && p.HeldBy is { } held && held.Character == holder)))
            {
                Error(at + ".props", $"{KindThrowChestOnResident} needs the name of a Breakable held by its enemy (heldBy.character: its name)");
            }
        }
    }

    /// <summary>
    /// Gives a kind its article for use in messages; Clouds is plural and gets none. A new kind
    /// that starts with a vowel needs a case here.
    /// </summary>
    private static string Article(string kind) => kind == PropExplosive ? "an Explosive" : kind == PropClouds ? "Clouds" : $"a {kind}";

    /// <summary>
    /// The counterpart of Text for an element of an array, which has a path but no field name. It
    /// gives an empty string after reporting, and later checks take that as already dealt with.
    /// </summary>
    private string TextValue(JsonElement value, string place)
    {
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text)
        {
            Error(place, $"expected a non-empty string, found {Describe(value)}");
            return string.Empty;
        }

        return text;
    }

    private BoxData ReadBox(JsonElement box, string at)
    {
        if (!Object(box, at, BoxFields))
        {
            return new BoxData(string.Empty, Vector3.One, Vector3.Zero, 0f, Color.White, false);
        }

        // Only size, position and color are required of a box. A material left out becomes an
        // empty string here, whereas ReadShape uses Surfaces.Plain.
        return new BoxData(Text(box, at, "name", fallback: "Wall"), Size(box, at), Vector(box, at, "position"), Yaw(box, at, "yaw", fallback: 0f), Colour(box, at, "color"), Flag(box, at, "holdsArrows", fallback: false))
        {
            Material = OneOf(box, at, "material", Surfaces.Names, string.Empty),
        };
    }

    private ShapeData ReadShape(JsonElement shape, string at)
    {
        if (!Object(shape, at, ShapeFields))
        {
            return new ShapeData(string.Empty, "Box", Vector3.One, Vector3.Zero, 0f, Color.White);
        }

        var kind = Text(shape, at, "shape");
        if (kind.Length > 0 && Array.IndexOf(Shapes, kind) < 0)
        {
            Error(at + ".shape", $"unknown shape '{kind}'; known: {string.Join(", ", Shapes)}");
        }

        return new ShapeData(Text(shape, at, "name", fallback: "Decoration"), kind, Size(shape, at), Vector(shape, at, "position"), Yaw(shape, at, "yaw", fallback: 0f), Colour(shape, at, "color"))
        {
            Material = OneOf(shape, at, "material", Surfaces.Names, Surfaces.Plain),
        };
    }

    /// <summary>
    /// Reads an array field by calling read for each element with its indexed path. A missing
    /// optional field gives an empty array, and so does a value of the wrong type, which is also
    /// reported.
    /// </summary>
    private T[] Items<T>(JsonElement owner, string at, string name, Func<JsonElement, string, T> read, bool required, int minimum)
    {
        var place = $"{at}.{name}";
        if (!owner.TryGetProperty(name, out var list))
        {
            if (required)
            {
                Error(place, "missing field");
            }

            return [];
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(place, $"expected an array, found {Describe(list)}");
            return [];
        }

        // Unlike Points, a list that is too short is still read, so that problems inside its
        // elements come out in the same run.
        if (list.GetArrayLength() < minimum)
        {
            Error(place, $"needs at least {minimum}, found {list.GetArrayLength()}");
        }

        var items = new T[list.GetArrayLength()];
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            items[i] = read(item, $"{place}[{i}]");
            i++;
        }

        return items;
    }

    /// <summary>
    /// Gate for the readers that follow: TryGetProperty throws on an element that is not an object,
    /// so callers must stop when this returns false. Unknown fields are reported but do not change
    /// the result, and the known ones are still read.
    /// </summary>
    private bool Object(JsonElement element, string at, string[] fields, Func<string, string?>? misplaced = null)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(at, $"expected an object, found {Describe(element)}");
            return false;
        }

        // A misspelt optional field would otherwise be ignored silently and its default used.
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(fields, property.Name) < 0)
            {
                Error($"{at}.{property.Name}", misplaced?.Invoke(property.Name) ?? $"unknown field; known: {string.Join(", ", fields)}");
            }
        }

        return true;
    }

    /// <summary>
    /// Fetches a required field and reports it when absent. A field written as null is present, so
    /// it is returned and then refused by the reader that expects a type.
    /// </summary>
    private JsonElement? Field(JsonElement owner, string at, string name)
    {
        if (owner.TryGetProperty(name, out var value))
        {
            return value;
        }

        Error($"{at}.{name}", "missing field");
        return null;
    }

    /// <summary>
    /// Without a fallback the field is required. The fallback covers an absent field only; a
    /// present value that is wrong is reported and replaced by min, not by the fallback.
    /// </summary>
    private float Number(JsonElement owner, string at, string name, float min, float max, float? fallback = null)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            if (fallback is { } f)
            {
                return f;
            }

            Error($"{at}.{name}", "missing field");
            return min;
        }

        return NumberValue(value, $"{at}.{name}", min, max);
    }

    private float NumberValue(JsonElement value, string place, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            Error(place, $"expected a number, found {Describe(value)}");
            return min;
        }

        var number = value.GetSingle();
        // A number too large for a float, such as 1e40, is read as infinity, which this test turns
        // down along with values outside the range. Both ends of the range are allowed.
        if (!float.IsFinite(number) || number < min || number > max)
        {
            Error(place, $"{Format(number)} is out of range {Format(min)}..{Format(max)}");
            return min;
        }

        return number;
    }

    private int Integer(JsonElement owner, string at, string name, int min, int max, int fallback)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        var place = $"{at}.{name}";
        // Read as a 64-bit number first, so that 3000000000 is reported as out of range rather
        // than as not whole, which is the message for 1.5.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number))
        {
            Error(place, $"expected a whole number, found {Describe(value)}");
            return min;
        }

        if (number < min || number > max)
        {
            Error(place, $"{number} is out of range {min}..{max}");
            return min;
        }

        // The range lies within int, so after the test above the cast cannot lose anything.
        return (int)number;
    }

    /// <summary>
    /// Angles may be given in either direction up to a full turn. Without a fallback the yaw is
    /// required.
    /// </summary>
    private float Yaw(JsonElement owner, string at, string name, float? fallback = null) => Number(owner, at, name, -360f, 360f, fallback);

    private Vector3 Vector(JsonElement owner, string at, string name) =>
        Field(owner, at, name) is { } value ? VectorValue(value, $"{at}.{name}") : Vector3.Zero;

    private Vector3 VectorValue(JsonElement value, string place)
    {
        var parts = Triple(value, place, "a point [x, y, z]", -MaxCoordinate, MaxCoordinate);
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>
    /// Each side must be at least 0.01, so a box or shape cannot be flat or negative. A missing
    /// size is reported by Field and replaced by one unit per side.
    /// </summary>
    private Vector3 Size(JsonElement owner, string at)
    {
        if (Field(owner, at, "size") is not { } value)
        {
            return Vector3.One;
        }

        return SizeValue(value, at + ".size", 0.01f, MaxCoordinate);
    }

    private Vector3 SizeValue(JsonElement value, string place, float min, float max)
    {
        var parts = Triple(value, place, "a size [x, y, z]", min, max);
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>
    /// Channels run from 0 to 1, so a colour written on a scale of 0 to 255 is reported channel by
    /// channel.
    /// </summary>
    private Color Colour(JsonElement owner, string at, string name)
    {
        if (Field(owner, at, name) is not { } value)
        {
            return Color.White;
        }

        var parts = Triple(value, $"{at}.{name}", "a colour [r, g, b]", 0f, 1f);
        return new Color(parts[0], parts[1], parts[2]);
    }

    /// <summary>
    /// Shared by points, sizes and colours, which differ in range and in the words for what was
    /// expected. The result has three parts in each case, zeros if the value is not an array of
    /// three, so callers index it without a test.
    /// </summary>
    private float[] Triple(JsonElement value, string place, string what, float min, float max)
    {
        var parts = new float[3];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            Error(place, $"expected {what}, found {Describe(value)}");
            return parts;
        }

        var i = 0;
        foreach (var part in value.EnumerateArray())
        {
            // Each part is checked on its own with its own path, so two bad numbers in
            // $.props[0].position give two problems, such as one at position[0] and one at
            // position[2].
            parts[i] = NumberValue(part, $"{place}[{i}]", min, max);
            i++;
        }

        return parts;
    }

    // An optional name out of a fixed list; the fallback when the field is absent.
    private string OneOf(JsonElement owner, string at, string name, string[] known, string fallback)
    {
        // Tested here and not left to the fallback of Text, because the fallback may be a string
        // outside the known list: an empty material must not be reported as unknown.
        if (!owner.TryGetProperty(name, out _))
        {
            return fallback;
        }

        var text = Text(owner, at, name);
        if (text.Length > 0 && Array.IndexOf(known, text) < 0)
        {
            Error($"{at}.{name}", $"unknown {name} '{text}'; known: {string.Join(", ", known)}");
            return fallback;
        }

        return text;
    }

    private string Text(JsonElement owner, string at, string name, string? fallback = null)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            if (fallback is not null)
            {
                return fallback;
            }

            Error($"{at}.{name}", "missing field");
            return string.Empty;
        }

        // An empty string is refused even where a fallback exists. That is why an empty result can
        // serve as the sign of a reported problem, and why callers test the length before checking
        // a name further.
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text)
        {
            Error($"{at}.{name}", $"expected a non-empty string, found {Describe(value)}");
            return string.Empty;
        }

        return text;
    }

    private bool Flag(JsonElement owner, string at, string name, bool fallback)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Error($"{at}.{name}", $"expected true or false, found {Describe(value)}");
            return fallback;
        }

        return value.GetBoolean();
    }

    /// <summary>
    /// Reads an enum value by name. With flags the text may list several names separated by commas,
    /// which are combined. Absent optional fields and failed reads both give the enum's zero value,
    /// the second with a problem recorded.
    /// </summary>
    private T Name<T>(JsonElement owner, string at, string name, bool flags, bool required = true)
        where T : struct, Enum
    {
        if (!required && !owner.TryGetProperty(name, out _))
        {
            return default;
        }

        var text = Text(owner, at, name);
        if (text.Length == 0)
        {
            return default;
        }

        // Enum.TryParse also takes numbers and any casing; a file names the value exactly so it reads the same everywhere.
        var names = Enum.GetNames<T>();
        // Without flags the text stays whole, so a list such as "A, B" matches no single name and
        // is refused. With flags an empty part, as after a trailing comma, is refused too.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        foreach (var part in parts)
        {
            if (Array.IndexOf(names, part) < 0)
            {
                Error($"{at}.{name}", $"unknown {name} '{part}'; known: {string.Join(", ", names)}");
                return default;
            }
        }

        // Cannot fail at this point, since each part has been matched with a name of the enum; it
        // combines the parts of a comma-separated list into one value.
        return Enum.Parse<T>(text);
    }

    /// <summary>
    /// Takes the last index out of a path, which must end in a closing bracket. For $.paths[12], of
    /// 11 characters, the bracket opens at 7, so 11 - 7 - 2 = 2 characters from 8 on are read,
    /// giving 12.
    /// </summary>
    private static int PathIndex(string at)
    {
        var open = at.LastIndexOf('[');
        return int.Parse(at.AsSpan(open + 1, at.Length - open - 2), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Says what was found in place of the expected value. Numbers are quoted as the file writes
    /// them, so the text can be searched for there, and arrays are given by length to keep the
    /// message short.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        _ => "an object",
    };

    /// <summary>
    /// Uses the invariant culture so that 0.5 reads the same on each machine and as it is written
    /// in JSON, not with a decimal comma.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Format(Vector3 point) => $"[{Format(point.X)}, {Format(point.Y)}, {Format(point.Z)}]";

    /// <summary>
    /// Records and returns instead of throwing, so a caller must go on with a placeholder or stop
    /// on its own. One entry here is enough to make Read throw at the end.
    /// </summary>
    private void Error(string place, string problem) => _errors.Add(new LevelFileError(_file, place, problem));
}
