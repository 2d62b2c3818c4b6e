using Engine;

namespace Match3;

/// <summary>
/// The game's logo over the first scene while "Main" loads behind it: it fades in, holds and fades
/// out, then reports that it is done; a press anywhere ends it at once.
/// </summary>
[RequireComponent(typeof(CanvasGroup))]
public sealed class StartupLogo : Component, IPointerDownHandler
{
    public float fadeSeconds = 0.3f;

    public float holdSeconds = 0.8f;

    private CanvasGroup m_Group = null!;
    private Action? m_Finished;
    private float m_Elapsed;

    /// <summary>The whole time the logo shows when nobody skips it.</summary>
    public float DisplaySeconds => (2f * fadeSeconds) + holdSeconds;

    internal bool IsPlaying => m_Finished != null;

    protected override void Awake() => m_Group = GetComponent<CanvasGroup>()!;

    /// <summary>Shows the logo; <paramref name="finished"/> runs once, when it has gone or was skipped.</summary>
    public void Play(Action finished)
    {
        m_Finished = finished;
        m_Elapsed = 0f;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_Finished == null)
        {
            return;
        }
        m_Elapsed += Time.deltaTime;
        var fadeOutStart = fadeSeconds + holdSeconds;
        m_Group.alpha = m_Elapsed < fadeSeconds ? Fraction(m_Elapsed, fadeSeconds)
            : m_Elapsed < fadeOutStart ? 1f
            : 1f - Fraction(m_Elapsed - fadeOutStart, fadeSeconds);
        if (m_Elapsed >= DisplaySeconds)
        {
            Finish();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Finish();

    private void Finish()
    {
        var finished = m_Finished;
        m_Finished = null;
        finished?.Invoke();
    }

    private static float Fraction(float part, float whole) => whole <= 0f ? 1f : Math.Clamp(part / whole, 0f, 1f);
}
