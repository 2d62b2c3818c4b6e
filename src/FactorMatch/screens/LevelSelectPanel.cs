using System.Globalization;
using Engine;

namespace Match3;

/// <summary>
/// The level buttons of the stage screen: found two levels below this object and numbered 1, 2, 3
/// … in hierarchy order, open or locked by the unlock progress, and a click on an open one loads
/// that level behind the scene loader and then opens the battle overlay.
/// </summary>
public class LevelSelectPanel : Component
{
    // Per host, like the scene it lives in.
    private static readonly HostLocal<LevelSelectPanel> _instance = new();

    /// <summary>The unlock progress the last refresh read: levels 1 to value + 1 are open.</summary>
    public int unlockLevelIndex;

    /// <summary>The level buttons the last refresh found, in level order.</summary>
    public List<GameObject> allGrandchildren = [];

    private readonly int Currentlevel;

    // One click action per level number, made once: a refresh puts it back instead of adding another.
    private readonly List<Action> _pressActions = [];

    public static LevelSelectPanel Instance
    {
        get
        {
            var instance = _instance.Value;
            if (instance == null || !instance.IsAlive)
            {
                instance = FindOrCreate();
                _instance.Value = instance;
            }
            return instance;
        }
    }

    private static LevelSelectPanel FindOrCreate()
        => GameObject.FindFirstObjectByType<LevelSelectPanel>() ?? new GameObject("LevelSelectPanel").AddComponent<LevelSelectPanel>();

    protected override void Awake() => _instance.Value = FindOrCreate();

    protected override void Start() => RefreshLevels();

    public void RefreshLevels()
    {
        allGrandchildren.Clear();
        GetAllGrandchildren(transform);
        unlockLevelIndex = Level.UnlockIndex();
        for (var i = 0; i < allGrandchildren.Count; i++)
        {
            var button = allGrandchildren[i];
            var number = Look(button, 0).GetComponent<Text>()
                ?? throw new InvalidOperationException($"LevelSelectPanel '{name}': level button '{button.name}' has no number label on its first child");
            number.text = NumberText.Of(i + 1);
            var click = ButtonOf(button).onClick;
            click.RemoveListener(PressAction(i));
            click.AddListener(PressAction(i));
            Show(button, open: false);
        }
        if (unlockLevelIndex >= 0)
        {
            for (var i = 0; i <= unlockLevelIndex && i < allGrandchildren.Count; i++)
            {
                Show(allGrandchildren[i], open: true);
            }
        }
    }

    /// <summary>Loads level <paramref name="levelnum"/> behind the scene loader, which then opens the battle overlay.</summary>
    public void OnButtonPress(string levelnum)
        => UIManager.Instance.Push(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Level" + levelnum, PanelKeys.Battle), true);

    public void UnlockNextLevel()
    {
        if (Currentlevel != unlockLevelIndex)
        {
            Debug.Log("所有关卡已解锁");
            return;
        }
        unlockLevelIndex = Currentlevel + 1;
    }

    private void GetAllGrandchildren(Transform parent)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            for (var j = 0; j < child.childCount; j++)
            {
                allGrandchildren.Add(child.GetChild(j).gameObject);
            }
        }
    }

    private Action PressAction(int index)
    {
        while (_pressActions.Count <= index)
        {
            var levelnum = (_pressActions.Count + 1).ToString(CultureInfo.InvariantCulture);
            _pressActions.Add(() => OnButtonPress(levelnum));
        }
        return _pressActions[index];
    }

    private void Show(GameObject button, bool open)
    {
        ButtonOf(button).interactable = open;
        Look(button, 0).SetActive(open);
        Look(button, 1).SetActive(!open);
    }

    private Button ButtonOf(GameObject button) => button.GetComponent<Button>()
        ?? throw new InvalidOperationException($"LevelSelectPanel '{name}': level button '{button.name}' has no Button");

    private GameObject Look(GameObject button, int index) => index < button.transform.childCount
        ? button.transform.GetChild(index).gameObject
        : throw new InvalidOperationException($"LevelSelectPanel '{name}': level button '{button.name}' needs an open look and a locked look as its first two children");
}
