using Vantaworks;

namespace Parrivo.Tests.arena;

/// <summary>Cannons, stages, pools and spawners with their designer settings in place before they wake.</summary>
internal static class CannonTestKit
{
    public static Data_PRV_CannonSpawnStage Stage(int minCannons, int maxCannons, float minWait, float maxWait, float timeToNextStage = 10f, string name = "Stage") =>
        new Data_PRV_CannonSpawnStage { name = name }
            .With("_minCannonAtSameTime", minCannons).With("_maxCannonAtSameTime", maxCannons)
            .With("_minWaitTimeToSpawn", minWait).With("_maxWaitTimeToSpawn", maxWait)
            .With("_timeToNextStage", timeToNextStage);

    /// <summary>A projectile template that only marks where it was made.</summary>
    public static GameObject Shot(string name) => GameObject.CreateTemplate(name);

    /// <summary>A cannon template with a fire point one unit ahead of it.</summary>
    public static GameObject CannonTemplate(float scaleTime = 0.2f, float timeToFire = 0.3f, float timeToDisable = 0.3f, params CannonProjectile[] projectiles)
    {
        var template = GameObject.CreateTemplate("Cannon");
        var firePoint = GameObject.CreateTemplate("Fire Point");
        firePoint.transform.SetParent(template.transform, false);
        firePoint.transform.localPosition = new Vector3(0f, 0.5f, 1f);
        template.AddComponent<Behaviour_PRV_CannonController>()
            .With("_scaleTweenTime", scaleTime).With("_timeToFire", timeToFire).With("_timeToDisable", timeToDisable)
            .With("_firePoint", firePoint.transform).With("_projectiles", projectiles.ToList());
        return template;
    }

    /// <summary>A woken pool of <paramref name="depth"/> copies of <paramref name="template"/>.</summary>
    public static Behaviour_PRV_ObjectPool Pool(GameObject template, int depth, bool canGrow)
    {
        var poolTemplate = GameObject.CreateTemplate("Pool");
        poolTemplate.AddComponent<Behaviour_PRV_ObjectPool>()
            .With("_templateObject", template).With("_poolDepth", depth).With("_canGrow", canGrow);
        return EngineObject.Instantiate(poolTemplate).GetComponent<Behaviour_PRV_ObjectPool>()!;
    }

    /// <summary>A woken spawner; <paramref name="configure"/> sets further fields on it before it wakes.</summary>
    public static Behaviour_PRV_CannonSpawner Spawner(Behaviour_PRV_ObjectPool pool, IEnumerable<Data_PRV_CannonSpawnStage> stages, Action<Behaviour_PRV_CannonSpawner>? configure = null)
    {
        var template = GameObject.CreateTemplate("Spawner");
        var spawner = template.AddComponent<Behaviour_PRV_CannonSpawner>()
            .With("_spawnType", SpawnType.Circle).With("_spawnMaxDistance", 8f).With("_timeBetweenSpawns", 0f)
            .With("_minDistanceBetweenCannons", 0f).With("_cannonPool", pool).With("_stages", stages.ToList());
        configure?.Invoke(spawner);
        return EngineObject.Instantiate(template).GetComponent<Behaviour_PRV_CannonSpawner>()!;
    }

    public static GameManager Manager() => new GameObject("Game Manager").AddComponent<GameManager>();

    public static Manager_PRV_LevelManager LevelManager() => new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();

    /// <summary>How many copies of the template called <paramref name="name"/> exist in the scene.</summary>
    public static int CountCopies(string name) => EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Count(t => t.gameObject.name == name + "(Clone)");

    public static int ActiveCopies(Behaviour_PRV_ObjectPool pool) => pool.pool.Count(c => c.activeInHierarchy);
}
