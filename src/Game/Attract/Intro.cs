using Engine.Core;

namespace Game.Attract;

/// <summary>The splash screen's timer: loads the game scene on the first frame at or after two seconds.</summary>
public sealed class Intro : Component
{
    public const int GameScene = 1;

    public float timer;
    public float seconds;

    protected override void Update()
    {
        timer = Time.TimeSinceLevelLoad;
        seconds = MathF.Floor(timer);
        if (seconds > 1.5f)
            Context.Scenes.LoadScene(GameScene);
    }
}
