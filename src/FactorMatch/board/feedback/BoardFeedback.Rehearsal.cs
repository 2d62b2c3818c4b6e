/*
 * Lets a rehearsal drive the board's effects without leaving a trace: the start saves the pool
 * cursors and the idle time, the end hides the effects and puts those values back. There is one
 * set of saved values, so a second start before the end overwrites the first.
 */
namespace Match3;

public partial class BoardFeedback : IRehearsingObserver
{
    /// <summary>
    /// With _nextLens at 3, a rehearsal that shows five lenses moves it to 8; restoring 3 keeps
    /// later play on the same slots.
    /// </summary>
    private int _rehearsalLens;
    private int _rehearsalBand;
    private int _rehearsalSpark;
    private int _rehearsalPopup;
    private int _rehearsalBeam;
    private int _rehearsalShake;
    private float _rehearsalIdle;

    void IRehearsingObserver.BeginRehearsal()
    {
        (_rehearsalLens, _rehearsalBand, _rehearsalSpark, _rehearsalPopup, _rehearsalBeam, _rehearsalShake) =
            (_nextLens, _nextBand, _nextSpark, _nextPopup, _nextBeam, _nextShake);
        _rehearsalIdle = _idle;
    }

    // Everything goes: a rehearsal runs on a board with nothing showing.
    void IRehearsingObserver.EndRehearsal()
    {
        Drop();
        StopHint();
        foreach (var lens in _lenses)
        {
            lens.Hide();
        }
        foreach (var band in _bands)
        {
            band.gameObject.SetActive(false);
        }
        foreach (var spark in _sparks)
        {
            spark.renderer.gameObject.SetActive(false);
        }
        foreach (var popup in _popups)
        {
            popup.gameObject.SetActive(false);
        }
        foreach (var beam in _beams)
        {
            beam.gameObject.SetActive(false);
        }
        for (var i = 0; i < _shakes.Length; i++)
        {
            _shakes[i].Stop();
            _shakes[i] = default;
        }
        (_nextLens, _nextBand, _nextSpark, _nextPopup, _nextBeam, _nextShake) =
            (_rehearsalLens, _rehearsalBand, _rehearsalSpark, _rehearsalPopup, _rehearsalBeam, _rehearsalShake);
        // Matches and refused swaps zero _idle through Activity, so without this a rehearsal would
        // delay the next hint.
        _idle = _rehearsalIdle;
    }
}
