/*
 * Checks which projectiles each attack type puts into the three slots and that the result replaces
 * them with explosions. Build wires a MissileCommand to a button, a camera, three paths and simple
 * prefabs. The test then sets the button's icon, releases the button, lets frames pass and raises
 * the static result event.
 */
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.Race;

public sealed class MissileCommandTests
{
    private static MissileCommand Build(LoopAttackButton button)
    {
        var camera = new GameObject("ARCamera").AddComponent<Engine.Rendering.Camera>();
        var containers = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Path i lies at x = i, with its four points at z = 0, 10, 20 and 30 as children of
            // the container.
            containers[i] = new GameObject("Path" + i).Transform;
            for (int p = 0; p < 4; p++)
                new GameObject("P", containers[i]).Transform.Position = new Vector3(i, 0f, p * 10f);
        }
        return new GameObject("MissileCommand").AddComponent<MissileCommand>(m =>
        {
            m.LoopAttackButton = button;
            m.Camera = camera;
            m.PointContainerLeft = containers[0];
            m.PointContainerCenter = containers[1];
            m.PointContainerRight = containers[2];
            m.MissilePrefab = new Prefab("Missile", p => new GameObject("Missile", p));
            m.ShurikenPrefab = new Prefab("Shuriken", p => new GameObject("Shuriken", p));
            m.ExplosionPrefab = new Prefab("Explosion", p => new GameObject("Explosion", p));
        });
    }

    [Theory]
    [InlineData(AttackType.Elemental_Weak, "-M-")]
    [InlineData(AttackType.Elemental_Medium, "M-M")]
    [InlineData(AttackType.Elemental_Strong, "MMM")]
    [InlineData(AttackType.Disrupt_Weak, "-S-")]
    [InlineData(AttackType.Disrupt_Medium, "S-S")]
    [InlineData(AttackType.Disrupt_Strong, "SSS")]
    [InlineData(AttackType.Trap_LapLoss, "-M-")]
    public void EachAttackFliesItsProjectilesInItsSlotsUntilTheResultComes(AttackType type, string slots)
    {
        using var host = new HeadlessHost(1f / 60f);
        var button = new GameObject("LoopButton").AddComponent<LoopAttackButton>();
        var missiles = Build(button);
        host.Step();
        // The attack type is handed only to the button, so the missiles have to take it from there
        // when the button is released.
        button.UpdateAttackIcon(type);
        button.OnAttackUp.Invoke();
        host.StepFrames(10);
        // Writes one character per slot: a dash when empty, otherwise the first letter of the
        // object's name. "M-M" means missiles in the first and last slots, so the prefab names in
        // Build matter.
        Assert.Equal(slots, string.Concat(missiles.Projectiles.Select(p => p is null ? '-' : p.Name[0])));
        Assert.True(missiles.MissileSpawned);

        // Switched off and on again, the race screen still hears the result.
        missiles.GameObject.SetActive(false);
        missiles.GameObject.SetActive(true);
        MissileCommand.RaiseAttackResult(true);
        host.Step();
        Assert.All(missiles.Projectiles, Assert.Null);
        Assert.False(missiles.MissileSpawned);
        // One explosion is expected per filled slot, so "S-S" gives 2 and "MMM" gives 3.
        Assert.Equal(slots.Count(c => c != '-'), CountNamed("Explosion"));
    }

    private static int CountNamed(string name)
    {
        int n = 0;
        while (GameObject.Find(name) is { } found)
        {
            n++;
            // Find returns one object at a time, so each has to be gone before the next search;
            // with a delayed destroy the loop would keep finding the same one. Counting therefore
            // also removes the objects.
            EngineObject.DestroyImmediate(found);
        }
        return n;
    }
}
