namespace Match3;

/// <summary>Asset keys of the panel templates that screens push.</summary>
public static class PanelKeys
{
    public const string Title = "Assets/04.Prefabs/UI Panel/标题页面.prefab";
    public const string Setting = "Assets/04.Prefabs/UI Panel/设置页面.prefab";
    public const string Message = "Assets/04.Prefabs/UI Panel/消息页面.prefab";
    public const string StageSelect = "Assets/04.Prefabs/UI Panel/选择关卡页面.prefab";
    public const string Battle = "Assets/04.Prefabs/UI Panel/战斗页面.prefab";
    public const string SceneLoader = "Assets/04.Prefabs/UI Panel/场景加载器页面.prefab";
    public const string ProjectDescription = "Assets/04.Prefabs/UI Panel/项目说明页面.prefab";

    /// <summary>The level preview (<see cref="LevelPreView"/>): "第n关" unfolding with start and close.</summary>
    public const string LevelPreView = "Assets/04.Prefabs/UI Panel/关卡预览页面.prefab";

    /// <summary>The level confirmation of <see cref="MessagePanel2"/>: "第n关" with start and cancel.</summary>
    public const string LevelConfirm = "Assets/04.Prefabs/UI Panel/关卡确认页面.prefab";
}
