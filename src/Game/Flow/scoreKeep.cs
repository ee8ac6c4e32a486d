using Engine.Core;
using Engine.UI;

namespace Game.Flow;

/// <summary>
/// The running score and the high score, shown every frame. The stored high score ("HighScore")
/// changes only once the title screen is back, so a game in progress never writes the store.
/// </summary>
public sealed class scoreKeep : Component
{
    public const string HighScoreKey = "HighScore";
    public const int FirstHighScore = 1000;

    public int score;
    public int highscore;
    public Text scoreText = null!;
    public Text hsText = null!;
    public GameObject? masterMind;

    // The numbers last written into the texts: the texts change only when a number does,
    // so showing the score costs no allocation on an ordinary frame.
    private int shownScore = int.MinValue;
    private int shownHighscore = int.MinValue;

    protected override void Awake()
    {
        masterMind = Scene.Find(Tags.MasterMind);
        var store = Context.Store;
        if (!store.HasKey(HighScoreKey))
            store.SetInt(HighScoreKey, FirstHighScore);
        highscore = store.GetInt(HighScoreKey);
        // The scene's first frame is drawn before any update runs: it shows the stored high score already.
        ShowNumbers();
    }

    protected override void Update()
    {
        if (score > highscore)
            highscore = score;

        ShowNumbers();

        var store = Context.Store;
        if (Scene.FindWithTag(Tags.Title) is not null && store.GetInt(HighScoreKey) < highscore)
        {
            store.SetInt(HighScoreKey, highscore);
            store.Save();
        }
    }

    private void ShowNumbers()
    {
        if (score != shownScore)
        {
            shownScore = score;
            scoreText.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (highscore != shownHighscore)
        {
            shownHighscore = highscore;
            hsText.Value = highscore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
