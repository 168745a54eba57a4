namespace Fletch.Platform.Animation;

// Parameters: ids, typed getters and setters, damping, warnings for unknown names.
public sealed partial class Animator
{
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();

    /// <summary>
    /// The id of a parameter or state name: 32-bit FNV-1a over the name's UTF-8 bytes (offset basis 2166136261, prime
    /// 16777619), read as a signed int. The same on every run and machine, so ids may be cached in static fields.
    /// Allocates nothing.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var length = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < length; i++)
            {
                hash = (hash ^ utf8[i]) * 16777619u;
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int id, bool value)
    {
        var i = Find(id, null, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>Sets a bool parameter by name (hashes the name; cache the id in hot code).</summary>
    public void SetBool(string name, bool value)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>Reads a bool parameter (or whether a trigger is set); false when unknown.</summary>
    public bool GetBool(int id)
    {
        var i = Find(id, null, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Reads a bool parameter by name.</summary>
    public bool GetBool(string name)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(int id) => SetTriggerValue(Find(id, null, AnimatorParameterType.Trigger), 1);

    /// <summary>Sets a trigger by name.</summary>
    public void SetTrigger(string name) => SetTriggerValue(Find(StringToHash(name), name, AnimatorParameterType.Trigger), 1);

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(int id) => SetTriggerValue(Find(id, null, AnimatorParameterType.Trigger), 0);

    /// <summary>Clears a trigger by name.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(Find(StringToHash(name), name, AnimatorParameterType.Trigger), 0);

    /// <summary>Sets a float parameter. Non-finite values are ignored with a warning.</summary>
    public void SetFloat(int id, float value) => SetFloatValue(Find(id, null, AnimatorParameterType.Float), id, value);

    /// <summary>Sets a float parameter by name.</summary>
    public void SetFloat(string name, float value)
    {
        var id = StringToHash(name);
        SetFloatValue(Find(id, name, AnimatorParameterType.Float), id, value);
    }

    /// <summary>
    /// Moves a float parameter towards <paramref name="value"/> instead of jumping: each call covers 1 − e^(−deltaTime / dampTime)
    /// of the remaining gap (about 63 % after <paramref name="dampTime"/> seconds of calls). Call it every frame with the frame's delta.
    /// </summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetDamped(Find(id, null, AnimatorParameterType.Float), id, value, dampTime, deltaTime);

    /// <summary>Damped <see cref="SetFloat(int, float, float, float)"/> by name.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var id = StringToHash(name);
        SetDamped(Find(id, name, AnimatorParameterType.Float), id, value, dampTime, deltaTime);
    }

    /// <summary>Reads a float parameter; 0 when unknown.</summary>
    public float GetFloat(int id)
    {
        var i = Find(id, null, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Reads a float parameter by name.</summary>
    public float GetFloat(string name)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(int id, int value)
    {
        var i = Find(id, null, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    /// <summary>Sets an int parameter by name.</summary>
    public void SetInteger(string name, int value)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    /// <summary>Reads an int parameter; 0 when unknown.</summary>
    public int GetInteger(int id)
    {
        var i = Find(id, null, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Reads an int parameter by name.</summary>
    public int GetInteger(string name)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    private void ResetParameters()
    {
        var parameters = _controller?.Parameters;
        var count = parameters?.Count ?? 0;
        _floats = new float[count];
        _ints = new int[count];
        for (var i = 0; i < count; i++)
        {
            _floats[i] = parameters![i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
        }
    }

    private void SetTriggerValue(int index, int value)
    {
        if (index >= 0)
        {
            _ints[index] = value;
        }
    }

    private void SetFloatValue(int index, int id, float value)
    {
        if (index < 0)
        {
            return;
        }

        if (!float.IsFinite(value))
        {
            WarnParameter(id, null, "was given a value that is not a number; ignored");
            return;
        }

        _floats[index] = value;
    }

    private void SetDamped(int index, int id, float value, float dampTime, float deltaTime)
    {
        if (index < 0)
        {
            return;
        }

        if (!(dampTime > 0f) || !float.IsFinite(dampTime))
        {
            SetFloatValue(index, id, value);
            return;
        }

        var step = 1f - MathF.Exp(-System.Math.Max(deltaTime, 0f) / dampTime);
        SetFloatValue(index, id, _floats[index] + (value - _floats[index]) * step);
    }

    /// <summary>The index of parameter <paramref name="id"/> when it has one of the given types; −1 (and one warning) otherwise.</summary>
    private int Find(int id, string? name, AnimatorParameterType type, AnimatorParameterType alsoAccepted = (AnimatorParameterType)(-1))
    {
        var controller = _controller;
        if (controller == null)
        {
            if (!_warnedNoController && CurrentLog != null)
            {
                _warnedNoController = true;
                Warn($"Animator on '{Name}' has no controller; parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' ignored");
            }

            return -1;
        }

        var parameter = controller.FindParameter(id);
        if (parameter == null)
        {
            WarnParameter(id, name, "is not a parameter of the controller; ignored");
            return -1;
        }

        if (parameter.Type != type && parameter.Type != alsoAccepted)
        {
            WarnParameter(id, parameter.Name, $"is a {parameter.Type}, not a {type}; ignored");
            return -1;
        }

        return parameter.Index;
    }

    private void WarnParameter(int id, string? name, string problem)
    {
        var controller = _controller!;
        if (CurrentLog != null && controller.WarnedParameterIds.Add(id))
        {
            var label = name != null ? $"'{name}'" : $"id {id}";
            Warn($"Animator on '{Name}': parameter {label} {problem} (controller '{controller.Name}')");
        }
    }
}
