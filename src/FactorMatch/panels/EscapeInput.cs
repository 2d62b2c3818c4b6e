using Engine;

namespace Match3;

/// <summary>
/// The back key as an input definition: one map "GUI" with one button action "Back", bound to
/// every control with the Back usage. Each press reaches the registered receivers three times,
/// once per phase (started, performed, cancelled).
/// </summary>
public sealed class EscapeInput : IDisposable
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

    /// <summary>Disables the definition; its actions hear no control afterwards.</summary>
    public void Dispose() => asset.Disable();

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
