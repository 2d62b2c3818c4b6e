using Engine;

namespace Match3;

/// <summary>
/// The back key as an input definition: one map "GUI" with one button action "Back", bound to
/// every control with the Back usage. Each press reaches the registered receivers three times,
/// once per phase (started, performed, cancelled). Like any input action collection it can be
/// narrowed to a binding mask or to some devices, tells its control schemes, and enumerates its actions.
/// </summary>
public sealed class EscapeInput : IEnumerable<InputAction>, IDisposable
{
    private const string Definition = """
        {
            "name": "Escape Input",
            "maps": [
                {
                    "name": "GUI",
                    "id": "90fe200c-8c0f-4ebd-9508-9ede3e9afb11",
                    "actions": [
                        {
                            "name": "Back",
                            "type": "Button",
                            "id": "ef40173b-4a70-4be3-a3c1-7eeb4a872b04",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "a653c75a-3f3f-4319-89ff-7296af399a36",
                            "path": "*/{Back}",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Back",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

    private readonly InputActionMap m_GUI;
    private readonly List<IGUIActions> m_GUIActionsCallbackInterfaces = [];
    private readonly InputAction m_GUI_Back;

    public EscapeInput()
    {
        asset = InputActionAsset.FromJson(Definition, nameof(EscapeInput));
        m_GUI = asset.FindActionMap("GUI", throwIfNotFound: true)!;
        m_GUI_Back = m_GUI.FindAction("Back", throwIfNotFound: true)!;
    }

    public InputActionAsset asset { get; }

    public GUIActions GUI => new(this);

    public void Enable() => asset.Enable();

    /// <summary>Destroys the definition: its actions are disabled for good and let go of their receivers.</summary>
    public void Dispose() => asset.Dispose();

    /// <summary>Only bindings that pass this mask reach the action; passed on to the definition.</summary>
    public InputBinding? bindingMask
    {
        set => asset.bindingMask = value;
    }

    /// <summary>Only these devices reach the action (null: every device); passed on to the definition.</summary>
    public IReadOnlyList<InputDevice>? devices
    {
        set => asset.devices = value;
    }

    /// <summary>The definition's control schemes (it has none).</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    /// <summary>The definition's actions: the one "GUI/Back".</summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The "GUI" map of one <see cref="EscapeInput"/> and its receivers.</summary>
    public readonly struct GUIActions(EscapeInput wrapper)
    {
        private readonly EscapeInput m_Wrapper = wrapper;

        public InputAction Back => m_Wrapper.m_GUI_Back;

        /// <summary>Subscribes a receiver to the three phases of Back, unless it is none or registered already.</summary>
        public void AddCallbacks(IGUIActions? instance)
        {
            if (instance == null || m_Wrapper.m_GUIActionsCallbackInterfaces.Contains(instance))
            {
                return;
            }
            m_Wrapper.m_GUIActionsCallbackInterfaces.Add(instance);
            Back.started += instance.OnBack;
            Back.performed += instance.OnBack;
            Back.canceled += instance.OnBack;
        }

        /// <summary>Unsubscribes a receiver from the three phases; the list of receivers is left as it is.</summary>
        public void UnregisterCallbacks(IGUIActions instance)
        {
            Back.started -= instance.OnBack;
            Back.performed -= instance.OnBack;
            Back.canceled -= instance.OnBack;
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver; none leaves no receiver.</summary>
        public void SetCallbacks(IGUIActions? instance)
        {
            foreach (var registered in m_Wrapper.m_GUIActionsCallbackInterfaces)
            {
                UnregisterCallbacks(registered);
            }
            m_Wrapper.m_GUIActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>Receives the phases of the back action.</summary>
    public interface IGUIActions
    {
        void OnBack(InputAction.CallbackContext context);
    }
}
