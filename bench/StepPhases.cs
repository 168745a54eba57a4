/*
 * Turns the totals held by a StepProfile into one line of per-step averages. Three local functions
 * share the same arithmetic, total times scale over steps, and differ only in which set of timings
 * they read.
 */
using System.Globalization;
using Fletch.Platform.Physics;
using Jitter2;
using Jitter2.Collision;

namespace Fletch.Bench;

/// <summary>A world's step profile as one line of milliseconds (or microseconds) per step: our phases, then Jitter's stages.</summary>
internal static class StepPhases
{
    /// <summary>
    /// The scale and unit must agree, since unit is only printed: a total of 6 over 4 steps with
    /// scale 1000 gives 1500.000.
    /// </summary>
    public static string Format(StepProfile profile, double scale, string unit)
    {
        // With zero steps, dividing by 1 keeps NaN and infinity out of the text; the steps= at the
        // end still prints the real 0.
        var steps = System.Math.Max(1, profile.Steps);
        string Ours(StepProfile.Phase phase) => (profile.Ours(phase) * scale / steps).ToString("0.000", CultureInfo.InvariantCulture);
        string Jitter(World.Timings stage) => (profile.Jitter(stage) * scale / steps).ToString("0.000", CultureInfo.InvariantCulture);
        string Tree(DynamicTree.Timings stage) => (profile.Tree(stage) * scale / steps).ToString("0.000", CultureInfo.InvariantCulture);
        return $"{unit}/step: flush={Ours(StepProfile.Phase.Flush)} prepare={Ours(StepProfile.Phase.Prepare)} sweep={Ours(StepProfile.Phase.Sweep)} joints={Ours(StepProfile.Phase.Joints)} jitter={Ours(StepProfile.Phase.Jitter)} finish={Ours(StepProfile.Phase.Finish)}"
            + $" | jitter: narrow={Jitter(World.Timings.NarrowPhase)} arbiters={Jitter(World.Timings.AddArbiter)} sleep={Jitter(World.Timings.CheckDeactivation)} solve={Jitter(World.Timings.Solve)} bodies={Jitter(World.Timings.UpdateBodies)} broad={Jitter(World.Timings.BroadPhase)}"
            + $" (boxes={Tree(DynamicTree.Timings.UpdateBoundingBoxes)} moved={Tree(DynamicTree.Timings.ScanMoved)} reinsert={Tree(DynamicTree.Timings.UpdateProxies)} pairs={Tree(DynamicTree.Timings.ScanOverlaps)}) steps={profile.Steps}";
    }
}
