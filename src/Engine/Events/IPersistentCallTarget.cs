namespace Engine;

/// <summary>An event that data can add persistent calls to, whatever value it hands on, so templates bind without reflection.</summary>
internal interface IPersistentCallTarget
{
    void AddPersistentCall(PersistentCall call);
}
