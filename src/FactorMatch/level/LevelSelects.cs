using System.Globalization;
using Engine;

namespace Match3;

/// <summary>
/// A scene's own list of level buttons: each shows up to three stars from the number stored under
/// its key and loads its level straight away when pressed, whatever the unlock progress says.
/// </summary>
public class LevelSelects : Component
{
    /// <summary>A level button and the preferences key of the star count it shows.</summary>
    public struct ButtonPlayerPrefs
    {
        /// <summary>The button; it has children named star1, star2 and star3.</summary>
        [RequiredChildren("star1", "star2", "star3")]
        public GameObject gameObject;

        public string playerPrefKey;
    }

    public ButtonPlayerPrefs[] buttons = [];

    protected override void Start()
    {
        foreach (var button in buttons)
        {
            var count = Prefs.GetInt(button.playerPrefKey, 0);
            for (var j = 1; j <= 3; j++)
            {
                var star = button.gameObject.transform.Find(string.Format(CultureInfo.InvariantCulture, "star{0}", j))
                    ?? throw new InvalidOperationException($"LevelSelects '{name}': button '{button.gameObject.name}' has no child star{j}");
                star.gameObject.SetActive(j <= count);
            }
        }
    }

    /// <summary>Loads the level scene at once: no scene loader, no unlock check.</summary>
    public void OnButtonPress(string levelName) => SceneManager.LoadScene(levelName);
}
