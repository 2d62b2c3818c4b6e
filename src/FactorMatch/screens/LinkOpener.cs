using Engine;

namespace Match3;

/// <summary>Opens the link a click lands on in the rich-text label of its object: the link's id is the address, handed on unchanged.</summary>
[RequireComponent(typeof(Text))]
public sealed class LinkOpener : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var id = GetComponent<Text>()!.FindLinkAt(eventData.position);
        if (id != null)
        {
            Application.OpenURL(id);
        }
    }
}
