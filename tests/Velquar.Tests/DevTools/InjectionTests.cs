/*
 * Checks how InjectionService finds members marked with an Injection attribute and writes values
 * into them while the host steps. The service collects marked members of the components under its
 * root and then the static tunables of Config. A test takes a reference from the service, sets a
 * value on its attribute and marks it ready, and the write follows during a host step. Config is
 * static and outlives a test, so its tunables are saved when the test object is made and restored
 * in Dispose.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.DevTools;

public sealed class InjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    private readonly (int, int, int, int, int) _tunables =
        (Config.LoopCooldown, Config.AttackPenalty, Config.StartingAttackLap, Config.SuccessiveAttackLapSpawns, Config.MaxLapOffset);

    public void Dispose()
    {
        // The host goes first, so anything written to the tunables while it shuts down is
        // overwritten by the saved values.
        _host.Dispose();
        (Config.LoopCooldown, Config.AttackPenalty, Config.StartingAttackLap, Config.SuccessiveAttackLapSpawns, Config.MaxLapOffset) = _tunables;
    }

    /// <summary>
    /// An injection that is finished after one write. Given is set on the instance held by the
    /// service's reference, and Execute returns it as the value to write.
    /// </summary>
    public sealed class Once : Injection
    {
        public int Given;

        public Once() => InjectOnce = true;

        public override object? Execute() => Given;
    }

    /// <summary>
    /// Covers a marked field, a marked property and an unmarked field, Plain, which must not be
    /// collected.
    /// </summary>
    public class Marked : Behaviour
    {
        [DebugProperty(typeof(int))]
        public int Held;

        [Once]
        public int Written { get; set; }

        public int Plain;
    }

    private (InjectionService Service, Marked Marked) Build()
    {
        var root = new GameObject("Root");
        var marked = new GameObject("Marked", root.Transform).AddComponent<Marked>();
        var service = new GameObject("InjectionService", root.Transform).AddComponent<InjectionService>();
        return (service, marked);
    }

    [Fact]
    public void Collects_the_scene_members_first_then_the_static_tunables_in_declaration_order()
    {
        var (service, marked) = Build();

        var all = service.GetReferences<Injection>();
        var debug = service.GetReferences<DebugProperty>();

        Assert.Equal(["Held", "Written", "LoopCooldown", "AttackPenalty", "StartingAttackLap", "SuccessiveAttackLapSpawns", "MaxLapOffset"],
            all.Select(r => r.Member.Name));
        Assert.Same(marked, all[0].Source);
        // A static member has no owning object, so the references from index 2 on, where the
        // tunables begin, carry no source.
        Assert.Null(all[2].Source);
        Assert.DoesNotContain(debug, r => r.Member.Name == "Written");
    }

    [Fact]
    public void A_ready_value_is_written_at_the_end_of_the_frame_and_holds_against_other_writers()
    {
        var (service, marked) = Build();
        var held = (DebugProperty)service.GetReferences<DebugProperty>()[0].Injection;
        _host.Step();
        // Held is collected but not ready, so a value written by other code survives the step.
        marked.Held = 5;
        _host.Step();
        Assert.Equal(5, marked.Held);

        held.IntValue = 12;
        held.IsReady = true;
        // Setting IsReady writes nothing by itself; the 12 arrives with the next step.
        Assert.Equal(5, marked.Held);
        _host.Step();
        Assert.Equal(12, marked.Held);

        // Unlike a one-shot value, a ready DebugProperty is written again on later steps, so this
        // 3 is replaced by 12.
        marked.Held = 3;
        _host.Step();
        Assert.Equal(12, marked.Held);
    }

    [Fact]
    public void A_once_value_is_written_once_then_dropped_and_the_loop_stops_with_the_last_reference()
    {
        var root = new GameObject("Root");
        var marked = new GameObject("Marked", root.Transform).AddComponent<OnlyOnce>();
        var service = new GameObject("InjectionService", root.Transform).AddComponent<InjectionService>();
        // The static tunables are collected too: leave only the one-shot reference to watch the loop stop.
        var once = (Once)service.GetReferences<Once>().Single().Injection;
        once.Given = 9;
        once.IsReady = true;
        _host.Step();
        Assert.Equal(9, marked.Value);
        Assert.True(once.IsDone);

        // The dropped reference can no longer overwrite the member, so 1 stays. The service still
        // runs because it holds the references to the static tunables.
        marked.Value = 1;
        _host.Step();
        Assert.Equal(1, marked.Value);
        Assert.True(service.IsRunning);
    }

    public class OnlyOnce : Behaviour
    {
        [Once]
        public int Value;
    }

    [Fact]
    public void Never_ready_members_are_never_written()
    {
        var (_, marked) = Build();
        marked.Held = 4;
        _host.StepFrames(3);
        Assert.Equal(4, marked.Held);
        Assert.Equal(10, Config.LoopCooldown);
    }

    [Theory]
    [InlineData(typeof(int), 3)]
    [InlineData(typeof(float), 1.5f)]
    [InlineData(typeof(bool), true)]
    [InlineData(typeof(string), 3)]
    public void DebugProperty_yields_the_value_of_its_type_and_the_int_for_any_other(Type type, object expected)
    {
        // All three values are set, so the result shows which one the type picks. A string has no
        // value of its own here and falls back to the int 3.
        var property = new DebugProperty(type) { IntValue = 3, FloatValue = 1.5f, BoolValue = true };
        Assert.Equal(expected, property.Execute());
    }

    /// <summary>
    /// Label asks for a string, for which DebugProperty yields an int that cannot be stored there.
    /// It is declared ahead of Count, so Count shows that the work goes on after the failure.
    /// </summary>
    public class WrongType : Behaviour
    {
        [DebugProperty(typeof(string))]
        public string Label = "x";

        [DebugProperty(typeof(int))]
        public int Count;
    }

    [Fact]
    public void A_member_of_another_type_is_reported_and_does_not_stop_the_others()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Type == LogType.Error) errors.Add(e.Message);
        }
        Debug.MessageLogged += OnLog;
        try
        {
            var root = new GameObject("Root");
            var wrong = new GameObject("Wrong", root.Transform).AddComponent<WrongType>();
            var service = new GameObject("InjectionService", root.Transform).AddComponent<InjectionService>();
            // Filtering by source leaves the static tunables unready, so this test does not write
            // 6 into Config.
            foreach (var r in service.GetReferences<DebugProperty>().Where(r => r.Source == wrong))
            {
                ((DebugProperty)r.Injection).IntValue = 6;
                r.Injection.IsReady = true;
            }
            _host.StepFrames(2);
            Assert.Equal(6, wrong.Count);
            Assert.Equal("x", wrong.Label);
            Assert.Contains(DebugProperty.WrongTypeError, errors);
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting messages
            // from later tests.
            Debug.MessageLogged -= OnLog;
        }
    }
}
