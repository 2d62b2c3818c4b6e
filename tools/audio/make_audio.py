#!/usr/bin/python3
"""Synthesises the game's music and sound effects into content/Assets/05.Audio Clip/.

Everything is additive/FM synthesis in numpy with a small reverb and echo written here.
Each music piece runs over a minute and a half in sections, so it does not wear thin as a
short loop would. The pieces are rendered twice end to end and the second pass is kept, so
note and reverb tails from the end already sound under the start: the loop is continuous by
construction. Each piece plays through its last bar into its first, with no closing rest or
fade, so the joint falls inside the music; the game's player loops the music itself and leaves
out the encoder's delay and padding (read from the LAME tag), so no gap is heard there. The
music is mixed 5.5 dB under the match chimes (by RMS), and every effect sounds from its first
milliseconds.

Rerun:  /usr/bin/python3 tools/audio/make_audio.py
Needs:  python3-numpy, lame (mp3 encoding), sox (only for the printed stats)
"""
import os
import subprocess
import tempfile
import wave

import numpy as np

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "Assets", "05.Audio Clip")
SR = 44100
PEAK = 10 ** (-3 / 20)  # -3 dBFS
MUSIC_UNDER_EFFECTS_DB = 5.5
RNG_SEED = 7331


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def tvec(dur):
    return np.arange(int(round(dur * SR))) / SR


def adsr(n, a, d, s, r, hold):
    """Envelope of n samples: attack, decay to sustain, hold until `hold` s, then release."""
    t = np.arange(n) / SR
    env = np.where(t < a, t / max(a, 1e-6),
                   np.where(t < a + d, 1 - (1 - s) * (t - a) / max(d, 1e-6), s))
    rel = np.clip((t - hold) / max(r, 1e-6), 0, 1)
    return env * (1 - rel) ** 2

# ---------------------------------------------------------------- instruments

def pluck(f, dur, bright=1.0):
    """Soft kalimba-like pluck: harmonics that die away faster the higher they are."""
    t = tvec(dur + 0.9)
    out = np.zeros_like(t)
    for k, amp in ((1, 1.0), (2, 0.35 * bright), (3, 0.12 * bright), (4, 0.08 * bright),
                   (6, 0.03 * bright)):
        if f * k > 16000:
            continue
        out += amp * np.sin(2 * np.pi * f * k * t) * np.exp(-t * (2.5 + 3.5 * k))
    attack = np.clip(t / 0.004, 0, 1)
    release = np.clip(1 - (t - dur) / 0.25, 0, 1)
    return out * attack * release


def bell(f, dur, index=1.2, ratio=2.0, decay=3.0):
    """FM bell: the modulation index fades faster than the tone, so it mellows as it rings."""
    t = tvec(dur + 1.2)
    mod = index * np.exp(-t * 7) * np.sin(2 * np.pi * f * ratio * t)
    out = np.sin(2 * np.pi * f * t + mod) * np.exp(-t * decay)
    out += 0.15 * np.sin(2 * np.pi * f * 4.01 * t) * np.exp(-t * decay * 3)
    attack = np.clip(t / 0.003, 0, 1)
    release = np.clip(1 - (t - dur) / 0.6, 0, 1)
    return out * attack * release


def pad(freqs, dur):
    """Warm chord: slightly detuned sines so it breathes, slow attack and release."""
    n = int(round((dur + 1.0) * SR))
    t = np.arange(n) / SR
    out = np.zeros(n)
    for f in freqs:
        for det, amp in ((0.9985, 0.5), (1.0, 0.7), (1.0015, 0.5)):
            out += amp * np.sin(2 * np.pi * f * det * t)
            out += 0.18 * amp * np.sin(2 * np.pi * 2 * f * det * t + 0.7)
    return out * adsr(n, 0.45, 0.6, 0.8, 0.9, dur) / (len(freqs) * 1.7)


def bass(f, dur):
    n = int(round((dur + 0.15) * SR))
    t = np.arange(n) / SR
    out = np.sin(2 * np.pi * f * t) + 0.3 * np.sin(4 * np.pi * f * t) + 0.08 * np.sin(6 * np.pi * f * t)
    return out * adsr(n, 0.008, 0.25, 0.6, 0.08, dur)


def lowpass(x, taps):
    k = np.hanning(taps + 2)[1:-1]
    return np.convolve(x, k / k.sum(), mode="same")


def kick():
    t = tvec(0.32)
    f = 48 + 90 * np.exp(-t * 30)
    phase = 2 * np.pi * np.cumsum(f) / SR
    return np.sin(phase) * np.exp(-t * 11) * np.clip(t / 0.002, 0, 1)


def clap(rng):
    t = tvec(0.18)
    noise = lowpass(np.diff(rng.standard_normal(len(t) + 1)), 5)
    tone = 0.5 * np.sin(2 * np.pi * 190 * t) * np.exp(-t * 30)
    return (0.6 * noise * np.exp(-t * 26) + tone) * np.clip(t / 0.002, 0, 1)


def hat(rng):
    t = tvec(0.06)
    noise = np.diff(np.diff(rng.standard_normal(len(t) + 2)))
    return noise * np.exp(-t * 70) * 0.35

# ---------------------------------------------------------------- effects

def comb(x, d, g):
    """y[n] = x[n] + g*y[n-d], vectorised one delay-length block at a time."""
    y = x.copy()
    for s in range(d, len(y), d):
        e = min(s + d, len(y))
        y[s:e] += g * y[s - d:e - d]
    return y


def allpass(x, d, g):
    v = -g * x
    v[d:] += x[:-d]
    return comb(v, d, g)


def reverb(x, spread=0):
    """Small Schroeder room: parallel combs into series allpasses, darkened input."""
    src = lowpass(x, 7)
    wet = np.zeros_like(x)
    for d, g in ((1557, 0.80), (1617, 0.79), (1491, 0.81), (1422, 0.80), (1277, 0.78), (1356, 0.79)):
        wet += comb(src, d + spread, g)
    for d in (556, 441, 341):
        wet = allpass(wet, d + spread, 0.5)
    return wet / 6


def stereo_reverb(st, amount):
    return st + amount * np.stack([reverb(st[0], 0), reverb(st[1], 23)])


def echo(x, d, g):
    y = comb(x, d, g) - x
    return y

# ---------------------------------------------------------------- mixing

class Track:
    def __init__(self, n):
        self.buf = np.zeros((2, n))

    def add(self, sig, at, gain=1.0, pan=0.0):
        """Adds a mono signal at sample `at`, equal-power panned (-1 left .. 1 right)."""
        s = int(at)
        e = min(s + len(sig), self.buf.shape[1])
        if e <= s:
            return
        a = (pan + 1) * np.pi / 4
        self.buf[0, s:e] += sig[:e - s] * gain * np.cos(a)
        self.buf[1, s:e] += sig[:e - s] * gain * np.sin(a)


def normalise(x):
    peak = np.max(np.abs(x))
    return x * (PEAK / peak) if peak > 0 else x


def write_wav(path, x):
    x = np.atleast_2d(x)
    pcm = np.clip(np.round(x.T * 32767), -32768, 32767).astype("<i2")
    with wave.open(path, "wb") as w:
        w.setnchannels(x.shape[0])
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(pcm.tobytes())


def write_mp3(path, x, quality="4"):
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, "in.wav")
        write_wav(wav, x)
        subprocess.run(["lame", "--quiet", "--noreplaygain", "-V", quality, wav, path], check=True)


def loop_render(events_fn, loop_len, fx):
    """Renders two passes of the loop and keeps the second, so tails wrap into the start."""
    tr = Track(2 * loop_len + SR * 3)
    for rep in range(2):
        events_fn(tr, rep * loop_len)
    mix = fx(tr.buf)
    return mix[:, loop_len:2 * loop_len]

# ---------------------------------------------------------------- music

NAMES = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
CHORDS = {  # root (midi, octave 3) and chord tones in the middle octave
    "C": (48, [60, 64, 67]), "Am": (45, [57, 60, 64]), "F": (41, [57, 60, 65]),
    "G": (43, [55, 59, 62]), "Em": (40, [55, 59, 64]), "Dm": (50, [57, 62, 65]),
    "E": (40, [56, 59, 64]),
}


def note(name):
    """'E5' -> midi number."""
    return 12 * (int(name[-1]) + 1) + NAMES[name[0]] + (1 if "#" in name else 0)


def phrase(notes):
    """'E5:1.5 D5:.5 C5 G4' -> [(offset, midi, beats)]; a bare note lasts one beat, 'r' rests."""
    out, at = [], 0.0
    for tok in notes.split():
        name, _, length = tok.partition(":")
        beats = float(length) if length else 1.0
        if name != "r":
            out.append((at, note(name), beats))
        at += beats
    return out


def title_music():
    """A calm piece in five sections, about 107 s: A, B, A an octave up with a counter-line,
    a sparse bridge, and A again, whose last bar (on G) leads straight back into the first (on C)."""
    bpm = 90
    beat = SR * 60 // bpm  # 29400 samples: an exact number, so the loop length is exact
    a_bars = ["C", "Am", "F", "G", "C", "Em", "F", "G"]
    a_tune = ["E5:1.5 D5:.5 C5 G4", "A4 C5 E5:2", "F5:1.5 E5:.5 C5 A4", "D5 G5 D5:2",
              "G5:1.5 E5:.5 C5 E5", "D5 E5 G5:2", "A5 G5 F5 E5", "D5:2 B4 G4"]
    b_bars = ["F", "G", "Em", "Am", "F", "G", "C", "C"]
    b_tune = ["A5:2 G5 F5", "D5:3 r", "E5:1.5 G5:.5 B5 G5", "A5:3 E5", "F5 A5 C6 A5",
              "G5:1.5 F5:.5 D5 B4", "C5:1.5 E5:.5 G5 C6", "G5:4"]
    c_bars = ["Am", "Em", "F", "C", "Dm", "Am", "F", "G"]
    c_tune = ["E5:4", "B4:4", "C5:2 A4:2", "G4:4", "A4:2 D5:2", "C5:2 E5:2", "A4:2 C5:2", "D5:2 B4:2"]
    sections = [  # (bars, tune, melody octave shift, counter-line, arpeggio density)
        (a_bars, a_tune, 0, False, 8),
        (b_bars, b_tune, 0, False, 8),
        (a_bars, a_tune, 12, True, 8),
        (c_bars, c_tune, 0, False, 4),
        (a_bars, a_tune, 0, True, 8),
    ]
    bars = [(ch, phrase(tune), shift, counter, dens)
            for bar_list, tunes, shift, counter, dens in sections
            for ch, tune in zip(bar_list, tunes)]
    loop_len = beat * 4 * len(bars)

    def events(tr, base):
        for b, (ch, tune, shift, counter, dens) in enumerate(bars):
            root, tones = CHORDS[ch]
            t0 = base + b * 4 * beat
            tr.add(pad([midi(n) for n in tones], 4.0 * beat / SR), t0, 0.22)
            tr.add(bass(midi(root), 1.5 * beat / SR), t0, 0.32)
            if dens == 8:
                tr.add(bass(midi(root + 7), 1.5 * beat / SR), t0 + 2 * beat, 0.26)
            arp = [tones[0] + 12, tones[1] + 12, tones[2] + 12, tones[1] + 12]
            for k in range(0, 8, 8 // dens):
                n = arp[k % 4] if k < 4 else arp[(k + 1) % 4]
                tr.add(pluck(midi(n), 0.5 * beat / SR, 0.6), t0 + k * beat // 2,
                       0.07 + 0.02 * (k % 2 == 0), pan=-0.35 if k % 2 else 0.35)
            for off, n, ln in tune:
                tr.add(bell(midi(n + shift), ln * beat / SR, index=0.9, decay=2.2),
                       t0 + int(off * beat), 0.20 if shift == 0 else 0.15, pan=0.1)
            if counter:
                # a slow line a sixth under the tune: chord tones held for two beats
                for k, n in enumerate((tones[2], tones[0] + 12)):
                    tr.add(pluck(midi(n), 1.8 * beat / SR, 0.4), t0 + 2 * k * beat, 0.09, pan=-0.5)

    def fx(buf):
        wet = buf.copy()
        wet[0] += 0.25 * echo(buf[1], int(beat * 0.75), 0.35)
        wet[1] += 0.25 * echo(buf[0], int(beat * 0.75), 0.35)
        return stereo_reverb(wet, 0.35)

    return normalise(loop_render(events, loop_len, fx))


def battle_music():
    """A driving piece of eight sections, about 96 s: drums-and-bass intro, A, B, A with bells,
    a half-time breakdown, B lifted, A, and a turnaround that plays through into the intro."""
    bpm = 140
    beat = SR * 60 // bpm  # 18900 samples
    a = ["Am", "F", "C", "G", "Am", "F", "C", "G"]
    b = ["F", "G", "Em", "Am", "F", "G", "C", "G"]
    c = ["Dm", "Am", "F", "C", "Dm", "Am", "F", "E"]
    sections = [  # (bars, lead: pluck/bell/none, drums: full/half/kick, motif set)
        (["Am", "Am", "F", "G"], "none", "kick", "a"),
        (a, "pluck", "full", "a"),
        (b, "bell", "full", "b"),
        (a, "bell", "full", "a"),
        (c, "pluck", "half", "c"),
        (b, "bell", "full", "b"),
        (a, "pluck", "full", "a"),
        (["F", "G", "E", "Am"], "bell", "full", "end"),
    ]
    bars = [(ch, lead, drums, motif, i) for bar_list, lead, drums, motif in sections
            for i, ch in enumerate(bar_list)]
    loop_len = beat * 4 * len(bars)
    rng = np.random.default_rng(RNG_SEED)
    k_s, c_s, h_s = kick(), clap(rng), hat(rng)

    def motif(kind, i, tones):
        hi = [n + 12 for n in tones]
        if kind == "a":
            if i % 2 == 0:
                return [(0, hi[2], 0.5), (0.5, hi[1], 0.5), (1, hi[0], 1), (2.5, hi[1], 0.5), (3, hi[2], 1)]
            return [(0, hi[0] + 12, 1), (1, hi[2], 0.5), (1.5, hi[1], 0.5), (2, hi[2], 1.5), (3.5, hi[1], 0.5)]
        if kind == "b":
            if i % 2 == 0:
                return [(0, hi[1], 1.5), (1.5, hi[2], 0.5), (2, hi[0] + 12, 2)]
            return [(0, hi[2] + 12, 1), (1, hi[2], 1), (2, hi[1], 1), (3, hi[0], 1)]
        if kind == "c":
            return [(0, hi[0], 2), (2, hi[2], 2)] if i % 2 == 0 else [(0, hi[1], 3), (3, hi[2], 1)]
        return [(0, hi[2], 1), (1, hi[1], 1), (2, hi[0], 2)]

    def events(tr, base):
        for n_bar, (ch, lead, drums, kind, i) in enumerate(bars):
            root, tones = CHORDS[ch]
            t0 = base + n_bar * 4 * beat
            tr.add(pad([midi(n) for n in tones], 3.5 * beat / SR), t0, 0.18 if drums == "half" else 0.13)
            bass_step = 2 if drums == "half" else 1
            for k in range(0, 8, bass_step):
                n = root + (12 if k % 4 == 2 else 0)
                tr.add(bass(midi(n), 0.42 * bass_step * beat / SR), t0 + k * beat // 2, 0.30)
            for k in range(4):
                if k % 2 == 0:
                    tr.add(k_s, t0 + k * beat, 0.55)
                elif drums == "full":
                    tr.add(c_s, t0 + k * beat, 0.22, pan=0.05)
                elif drums == "half" and k == 3:
                    tr.add(c_s, t0 + k * beat, 0.18, pan=0.05)
            if i % 4 == 3 and drums == "full":
                tr.add(k_s, t0 + int(3.5 * beat), 0.35)
            if drums != "kick":
                for k in range(8):
                    tr.add(h_s, t0 + k * beat // 2, 0.10 if k % 2 else 0.05, pan=0.3)
            for k in (1, 3):
                for j, n in enumerate(tones):
                    tr.add(pluck(midi(n + 12), 0.3 * beat / SR, 0.8), t0 + int((k + 0.5) * beat) + j * 90,
                           0.045, pan=-0.4)
            if lead == "none":
                continue
            for off, n, ln in motif(kind, i, tones):
                if lead == "bell":
                    tr.add(bell(midi(n), ln * beat / SR, index=1.4, decay=2.8), t0 + int(off * beat), 0.17, pan=0.15)
                else:
                    tr.add(pluck(midi(n), ln * beat / SR, 1.2), t0 + int(off * beat), 0.22, pan=0.15)

    def fx(buf):
        wet = buf.copy()
        wet[0] += 0.18 * echo(buf[1], int(beat * 0.75), 0.3)
        wet[1] += 0.18 * echo(buf[0], int(beat * 0.75), 0.3)
        return stereo_reverb(wet, 0.22)

    return normalise(loop_render(events, loop_len, fx))

# ---------------------------------------------------------------- effects sounds

def finish_sfx(x, tail_fade=0.03):
    """Fades the very end to zero, trims, normalises."""
    n = int(tail_fade * SR)
    x = x.copy()
    x[..., -n:] *= np.linspace(1, 0, n) ** 2
    return normalise(x)


def rise(step):
    """Three quick bell notes going up; each step starts higher and rings brighter."""
    base = [84, 86, 88][step]  # C6, D6, E6
    notes = [base, base + 4, base + 7] + ([base + 12] if step == 2 else [])
    length = [0.5, 0.6, 0.72][step]
    tr = Track(int(length * SR))
    for i, n in enumerate(notes):
        sig = bell(midi(n), 0.12, index=1.0 + 0.5 * step, ratio=2.0, decay=6.5 - step)
        tr.add(sig, int(i * 0.055 * SR), 0.5 + 0.1 * i, pan=-0.3 + 0.3 * i)
    st = stereo_reverb(tr.buf, 0.25)[:, :int(length * SR)]
    return finish_sfx(st)


def wood():
    t = tvec(0.12)
    rng = np.random.default_rng(RNG_SEED + 1)
    out = np.zeros_like(t)
    for f, amp, dec in ((640, 1.0, 55), (1480, 0.55, 90), (2710, 0.3, 140), (4100, 0.12, 220)):
        out += amp * np.sin(2 * np.pi * f * t) * np.exp(-t * dec)
    click = np.diff(rng.standard_normal(len(t) + 1)) * np.exp(-t * 900) * 0.4
    out = (out + click) * np.clip(t / 0.0008, 0, 1)
    return finish_sfx(out, 0.02)


def pop():
    t = tvec(0.2)
    f = 320 * np.exp(np.minimum(t, 0.05) * 28)  # quick upward sweep, like a bubble skin snapping
    phase = 2 * np.pi * np.cumsum(f) / SR
    body = np.sin(phase) * np.exp(-t * 38) * np.clip(t / 0.002, 0, 1)
    rng = np.random.default_rng(RNG_SEED + 2)
    burst = lowpass(rng.standard_normal(len(t)), 3) * np.exp(-t * 260) * 0.25
    tr = Track(len(t))
    tr.add(body + burst, 0)
    st = stereo_reverb(tr.buf, 0.15)
    return finish_sfx(st[0] * 0.5 + st[1] * 0.5, 0.04)

def refuse():
    """Soft "no": two muted low knocks, the second lower, well under the chimes."""
    tr = Track(int(0.26 * SR))
    for i, (f, at) in enumerate(((392.0, 0.0), (293.7, 0.085))):
        t = tvec(0.16)
        bend = f * (1 + 0.06 * np.exp(-t * 60))  # a slight droop, like a soft mallet on wood
        phase = 2 * np.pi * np.cumsum(bend) / SR
        body = (np.sin(phase) + 0.25 * np.sin(2 * phase)) * np.exp(-t * (32 + 8 * i))
        tr.add(lowpass(body * np.clip(t / 0.004, 0, 1), 9), int(at * SR), 1.0 - 0.25 * i)
    st = stereo_reverb(tr.buf, 0.12)
    return finish_sfx(st[0] * 0.5 + st[1] * 0.5, 0.04) * 10 ** (-6 / 20)


def rms_db(x):
    return db(np.sqrt(np.mean(np.atleast_2d(x) ** 2)))


def sit_under(x, reference_db, under_db):
    """Scales music so its RMS lies `under_db` below the effects' RMS; peaks only fall."""
    return x * 10 ** ((reference_db - under_db - rms_db(x)) / 20)

# ---------------------------------------------------------------- main

def read_wav(path):
    with wave.open(path, "rb") as w:
        ch, n = w.getnchannels(), w.getnframes()
        data = np.frombuffer(w.readframes(n), dtype="<i2").astype(np.float64) / 32768
    return data.reshape(-1, ch).T


def decoded(path):
    """What a player gets back: mp3s are decoded with lame, wavs read as they are."""
    if path.endswith(".wav"):
        return path, read_wav(path)
    tmp = tempfile.NamedTemporaryFile(suffix=".wav", delete=False).name
    subprocess.run(["lame", "--quiet", "--decode", path, tmp], check=True)
    return tmp, read_wav(tmp)


def db(v):
    return 20 * np.log10(max(v, 1e-9))


def stats(path):
    wav, _ = decoded(path)
    res = subprocess.run(["sox", wav, "-n", "stat"], capture_output=True, text=True)
    if wav != path:
        os.unlink(wav)
    vals = {}
    for line in res.stderr.splitlines():
        if ":" in line:
            k, v = line.split(":", 1)
            vals[" ".join(k.split())] = v.strip()
    peak = max(abs(float(vals["Maximum amplitude"])), abs(float(vals["Minimum amplitude"])))
    rms = float(vals["RMS amplitude"])
    return f"len {float(vals['Length (seconds)']):.3f} s, peak {db(peak):.1f} dBFS, rms {db(rms):.1f} dBFS"


def seam_report(x, path):
    """Checks the joint: step across it versus steps inside, and how loud the loop is there."""
    st = np.atleast_2d(x)
    joint = np.max(np.abs(st[:, 0] - st[:, -1]))
    inner = np.percentile(np.abs(np.diff(st, axis=1)), 99.9)
    whole = np.sqrt(np.mean(st ** 2))
    ends = [np.sqrt(np.mean(st[:, sl] ** 2)) for sl in (slice(-int(1.5 * SR), None), slice(0, int(0.5 * SR)))]
    wav, dec = decoded(path)
    os.unlink(wav)
    lead = np.argmax(np.max(np.abs(dec), axis=0) > 1e-3)
    return (f"joint step {joint:.4f} (99.9th pct inner step {inner:.4f}); last 1.5 s at "
            f"{db(ends[0]):.1f} dBFS rms, first 0.5 s at {db(ends[1]):.1f}, {db(whole):.1f} overall; "
            f"decoded {dec.shape[1]} samples, first sound after {lead} samples")


def decoded_rms_db(path):
    wav, dec = decoded(path)
    if wav != path:
        os.unlink(wav)
    return rms_db(dec)


def lead_report(x):
    """Effects must sound at once: the first sample above -60 dBFS of what was synthesised.
    (An mp3 adds the encoder's delay in front; the game's player skips that on loading.)"""
    st = np.atleast_2d(x)
    lead = int(np.argmax(np.max(np.abs(st), axis=0) > 1e-3))
    return f"first sound after {lead} samples ({1000 * lead / SR:.1f} ms)"


def main():
    os.makedirs(os.path.join(OUT, "BGM"), exist_ok=True)
    os.makedirs(os.path.join(OUT, "SFX"), exist_ok=True)
    effects = [
        ("Rise01.mp3", rise(0)),
        ("Rise02_1.mp3", rise(1)),
        ("Rise03_1.mp3", rise(2)),
        ("pop.mp3", pop()),
        ("SFX/Wood.wav", wood()),
        ("SFX/Refuse.wav", refuse()),
    ]
    # The match chimes are what the player hears most over the music: they set the level.
    chimes_db = float(np.mean([rms_db(x) for rel, x in effects[:3]]))
    music = [
        ("BGM/BGM1.mp3", sit_under(title_music(), chimes_db, MUSIC_UNDER_EFFECTS_DB)),
        ("BGM/Battle.mp3", sit_under(battle_music(), chimes_db, MUSIC_UNDER_EFFECTS_DB)),
    ]
    print(f"match chimes at {chimes_db:.1f} dBFS rms; music set {MUSIC_UNDER_EFFECTS_DB} dB under")
    for rel, x in music + effects:
        path = os.path.join(OUT, rel)
        if rel.endswith(".wav"):
            write_wav(path, x)
        else:
            write_mp3(path, x, "5" if rel.startswith("BGM/") else "4")
        n = np.atleast_2d(x).shape[1]
        print(f"{rel:18s} {n} samples, {os.path.getsize(path) // 1024} KB; {stats(path)}")
        if rel.startswith("BGM/"):
            print(f"{'':18s} {seam_report(x, path)}")
        else:
            print(f"{'':18s} {lead_report(x)}")
    # Measured on the decoded files, as the player hears them.
    chimes = np.mean([decoded_rms_db(os.path.join(OUT, rel)) for rel, _ in effects[:3]])
    for rel, _ in music:
        print(f"match chimes above {rel}: {chimes - decoded_rms_db(os.path.join(OUT, rel)):.1f} dB rms")


if __name__ == "__main__":
    main()
