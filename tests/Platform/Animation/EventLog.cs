/*
 * Keeps one text entry per recorded call, in call order, so tests can compare whole sequences or
 * count repeats; Fail throws instead and leaves no entry.
 */
using System.Diagnostics.CodeAnalysis;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Animation;

/// <summary>Receives animation events by name, the way game components do (private methods included).</summary>
[SuppressMessage("Style", "IDE0051", Justification = "Called by name from animation events")]
internal class EventLog : Component
{
    public List<string> Calls { get; } = new();

    public int Times(string call) => Calls.Count(c => c == call);

    private void Hit() => Calls.Add("Hit");

    private void Say(string? text) => Calls.Add("Say:" + text);

    /// <summary>
    /// Invariant formatting gives "Power:2.5" even where the culture writes a decimal comma.
    /// </summary>
    private void Power(float value) => Calls.Add("Power:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Count(int value) => Calls.Add("Count:" + value);

    private void Fail() => throw new InvalidOperationException("receiver broke");
}
