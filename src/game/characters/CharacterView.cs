using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>Dresses a character in one skin chosen at random at creation: every slot of every listed mesh wears it.</summary>
public class CharacterView : Component
{
    private Material[] _characterMaterials = Array.Empty<Material>();
    private Renderer[] _renderersCharacter = Array.Empty<Renderer>();
    private Random? _random;

    /// <summary>The skins to choose from; empty leaves the meshes as built.</summary>
    public Material[] CharacterMaterials
    {
        get => _characterMaterials;
        set => _characterMaterials = value ?? Array.Empty<Material>();
    }

    /// <summary>The meshes that wear the skin.</summary>
    public Renderer[] RenderersCharacter
    {
        get => _renderersCharacter;
        set => _renderersCharacter = value ?? Array.Empty<Renderer>();
    }

    /// <summary>Where the pick comes from; the engine's when null (the default), seeded in tests.</summary>
    public Random? Random
    {
        get => _random;
        set => _random = value;
    }

    protected override void Awake() => SetRandomView();

    private void SetRandomView()
    {
        if (_characterMaterials.Length == 0)
        {
            return;
        }

        var skin = _characterMaterials[(_random ??= Engine.Random).Next(_characterMaterials.Length)];
        for (var i = 0; i < _renderersCharacter.Length; i++)
        {
            var renderer = _renderersCharacter[i];
            var materials = renderer.SharedMaterials;
            for (var slot = 0; slot < materials.Length; slot++)
            {
                materials[slot] = skin;
            }

            renderer.SharedMaterials = materials;
        }
    }
}
