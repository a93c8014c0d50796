#if DEVELOPER
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Platform;
using Platform.Backend;

namespace Game.Scenes;

/// <summary>
/// Developer builds only: see a battle without the battle flow. <see cref="Start"/> loads "Game"
/// (when it is not loaded) and starts a stage's waves; <see cref="DevBattleKey"/> does it on F5.
/// </summary>
public static class DevBattle
{
    /// <summary>Loads the battle scene if needed and starts stage <paramref name="stage"/>; false when the tables have no such stage.</summary>
    public static bool Start(EngineHost engine, int stage, EGameMode mode = EGameMode.NORMAL)
    {
        var levels = LevelManager.GetInstance;
        if (levels is null || stage < 0 || stage >= levels.levelDataArray.Count)
        {
            Log.Warning("developer battle: no stage " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }

        if (!engine.Scenes.IsLoaded(BattleScene.Name))
        {
            engine.Scenes.Load(BattleScene.Name, s => BattleScene.Build(s, mode));
        }

        if (GameFrameWork.GetInstance is { } flow)
        {
            flow.makeMonster = flow.killMonster = flow.makeBoss = flow.killBoss = flow.nowMake = 0;
            flow.bossStage = false;
        }

        if (GhostManager.GetInstance is { } ghosts)
        {
            ghosts.monsterTotalSpeed = 1f;
        }

        levels.GameStart(stage);
        return true;
    }
}

/// <summary>Developer builds only: F5 starts <see cref="stage"/> in the battle scene.</summary>
public sealed class DevBattleKey : Component
{
    public int stage;

    protected override void OnFrame()
    {
        if (Input.KeyDown(Key.F5))
        {
            DevBattle.Start(Engine, stage);
        }
    }
}
#endif
