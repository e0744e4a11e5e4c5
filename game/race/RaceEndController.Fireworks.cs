using System.Collections;
using Engine;
using Kovarin.Service;

namespace Kovarin;

public partial class RaceEndController
{
    /// <summary>Seconds a firework's particles get to fade before its object goes.</summary>
    public const float FireworkFadeTime = 3f;

    /// <summary>A plain firework template: an object named <paramref name="name"/> with a one-shot particle system.</summary>
    public static Prefab FireworkTemplate(string name) => new(name, parent =>
    {
        var firework = new GameObject(name);
        if (parent is not null) firework.Transform.SetParent(parent, false);
        firework.AddComponent<ParticleSystem>(p => p.Loop = false);
        return firework;
    });

    /// <summary>One firework in the winner's colour at each spawn point, turned as its template is.</summary>
    public void SpawnFireworks()
    {
        Prefab? template = _winnerIsOrange ? FireworkOrangePrefab : FireworkBluePrefab;
        if (template is null) return;
        foreach (Transform? spawn in FireworkSpawns)
        {
            if (spawn is null || !spawn.Alive()) continue;
            GameObject firework = template.Instantiate();
            firework.Transform.Position = spawn.Position;
            _fireworks.Add(firework);
        }
    }

    /// <summary>Switches every spawned firework's emission off and removes it once its particles have faded.</summary>
    public void ClearFireworks()
    {
        foreach (GameObject firework in _fireworks)
        {
            if (!firework.Alive()) continue;
            if (CoroutineService.I is { } routines) routines.StartCoroutine(Co_FadeFirework(firework));
            else
            {
                StopEmission(firework);
                Destroy(firework, FireworkFadeTime);
            }
        }
        _fireworks.Clear();
    }

    private static IEnumerator Co_FadeFirework(GameObject firework)
    {
        StopEmission(firework);
        yield return new WaitForSeconds(FireworkFadeTime);
        if (firework.Alive()) Destroy(firework);
    }

    private static void StopEmission(GameObject firework)
    {
        foreach (ParticleSystem particles in firework.GetComponentsInChildren<ParticleSystem>(true)) particles.Stop();
    }
}
