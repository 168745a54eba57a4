/*
 * Checks that JsonRecords can read a type whose public constructor parameter matches no member, by
 * way of its private parameterless constructor.
 */
using Fletch.Platform.Serialization;

namespace Fletch.Tests.Platform.Serialization;

public sealed class ConstructorChoiceTests
{
    private sealed class Save
    {
        public string Name;
        public int Count;

        public Save(string initialName)
        {
            Name = initialName;
            Count = 1;
        }

        private Save()
            : this("default")
        {
        }
    }

    [Fact]
    public void APrivateParameterlessConstructorIsUsedBesideAPublicOneWhoseParametersMatchNoMember()
    {
        // Both values differ from the "default" and 1 that construction leaves behind, so they can
        // only come from the JSON.
        var json = JsonRecords.ToJson(new Save("Level 3") { Count = 5 });
        Assert.True(JsonRecords.TryFromJson<Save>(json, out var read, out var error), error);
        Assert.Equal("Level 3", read!.Name);
        Assert.Equal(5, read.Count);
    }
}
