namespace Sawmill.Engine.Tests.Core;

/// <summary>
/// What another component does to a component during one per-frame pass: each per-frame method runs at most once
/// per component in a pass, and a component that leaves and comes back stays on the list for the next frame.
/// </summary>
public class FramePassTests
{
    public enum Phase { FixedUpdate, Update, LateUpdate }

    public enum Change
    {
        FlagToggledAfterItsCall,
        FlagToggledBeforeItsCall,
        ObjectReactivatedAfterItsCall,
        ObjectReactivatedBeforeItsCall,
        EnabledAgainDuringThePass, // off since an earlier frame: it joins the pass it was enabled in
        AddedDuringThePass,        // new: it starts in a later frame's start pass, then gets its calls
    }

    public static TheoryData<Phase, Change, int, int> Cases()
    {
        var data = new TheoryData<Phase, Change, int, int>();
        foreach (var phase in Enum.GetValues<Phase>())
        {
            data.Add(phase, Change.FlagToggledAfterItsCall, 1, 1);
            data.Add(phase, Change.FlagToggledBeforeItsCall, 1, 1);
            data.Add(phase, Change.ObjectReactivatedAfterItsCall, 1, 1);
            data.Add(phase, Change.ObjectReactivatedBeforeItsCall, 1, 1);
            data.Add(phase, Change.EnabledAgainDuringThePass, 1, 1);
            data.Add(phase, Change.AddedDuringThePass, 0, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_component_changed_during_a_pass_gets_at_most_one_call_in_it(Phase phase, Change change, int callsInThatFrame, int callsInTheNext)
    {
        using var f = new EngineFixture();
        // The list runs in enable order: the target before the driver has had its call when the driver acts.
        var targetFirst = change is Change.FlagToggledAfterItsCall or Change.ObjectReactivatedAfterItsCall or Change.EnabledAgainDuringThePass;
        Probe? target = null;
        if (targetFirst) target = f.AddProbe(new SceneObject("target"), "t");
        var driver = f.AddProbe(new SceneObject("driver"), "d");
        if (!targetFirst && change != Change.AddedDuringThePass) target = f.AddProbe(new SceneObject("target"), "t");
        Step(f, 2);
        if (change == Change.EnabledAgainDuringThePass)
        {
            target!.Enabled = false;
            Step(f, 1);
        }

        var acted = false;
        Action<Probe> act = d =>
        {
            if (acted) return;
            acted = true;
            switch (change)
            {
                case Change.FlagToggledAfterItsCall or Change.FlagToggledBeforeItsCall:
                    target!.Enabled = false;
                    target.Enabled = true;
                    break;
                case Change.ObjectReactivatedAfterItsCall or Change.ObjectReactivatedBeforeItsCall:
                    target!.SceneObject.SetActive(false);
                    target.SceneObject.SetActive(true);
                    break;
                case Change.EnabledAgainDuringThePass:
                    target!.Enabled = true;
                    break;
                case Change.AddedDuringThePass:
                    f.AddProbe(new SceneObject("added"), "t");
                    break;
            }
        };
        switch (phase)
        {
            case Phase.FixedUpdate: driver.OnFixedUpdate = act; break;
            case Phase.Update: driver.OnUpdate = act; break;
            case Phase.LateUpdate: driver.OnLateUpdate = act; break;
        }

        f.Journal.Clear();
        Step(f, 1);
        var first = Calls(f.Take(), phase);
        Step(f, 1);
        var next = Calls(f.Take(), phase);

        Assert.True(acted);
        Assert.Equal((callsInThatFrame, callsInTheNext), (first, next));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Many_components_disabled_outside_a_pass_leave_the_others_running_in_order()
    {
        using var f = new EngineFixture();
        var probes = new List<Probe>();
        for (var i = 0; i < 6; i++) probes.Add(f.AddProbe(new SceneObject($"o{i}"), $"p{i}"));
        f.Step();
        probes[1].Enabled = false;
        probes[3].SceneObject.SetActive(false);
        probes[4].Enabled = false;
        probes[1].Enabled = true; // back on: it goes to the end of the list
        f.Journal.Clear();
        f.Step();

        Assert.Equal(["p0.Update", "p2.Update", "p5.Update", "p1.Update"], f.Journal.Where(l => l.EndsWith(".Update")));
        Assert.Equal(4, f.Runtime.Lifecycle.UpdateList.Count);
    }

    // A 0.02 s frame is exactly one fixed step.
    private static void Step(EngineFixture f, int frames) => f.Step(frames, 0.02f);

    private static int Calls(List<string> journal, Phase phase) => journal.Count(l => l == $"t.{phase}");
}
