"""Small synthesis toolkit: a looping mix buffer, instruments, filters, reverb and WAV output.

Everything is computed from fixed formulas and hashed noise, so the same score gives the same
samples. Notes that ring past the end of a looping buffer wrap round to its start, and the reverb
runs over two passes of the loop, so the loop point is seamless.
"""
import math
import struct
import wave

from noise import hash01

RATE = 22050


def midi_hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


def noise(i, seed):
    """White noise in [-1, 1) for sample i."""
    return hash01(i, seed, 7) * 2 - 1


class Loop:
    """A mono buffer of fixed length; writes past its end wrap to the start."""

    def __init__(self, length):
        self.length = length
        self.data = [0.0] * length

    def add(self, start, samples, gain=1.0):
        n = self.length
        d = self.data
        for i, v in enumerate(samples):
            d[(start + i) % n] += v * gain

    def mix(self, other, gain=1.0):
        d = self.data
        for i, v in enumerate(other.data):
            d[i] += v * gain


def _wavetable(harmonics, size=2048):
    table = [0.0] * size
    for h, amp in harmonics:
        for i in range(size):
            table[i] += amp * math.sin(2 * math.pi * h * i / size)
    peak = max(abs(v) for v in table) or 1.0
    return [v / peak for v in table]


# soft string: a saw with its upper harmonics rolled off
STRING_TABLE = _wavetable([(h, 1.0 / h ** 1.4) for h in range(1, 13)])
# round bass: fundamental, a little second and third
BASS_TABLE = _wavetable([(1, 1.0), (2, 0.35), (3, 0.12), (4, 0.05)])


def table_voice(table, hz, seconds, attack, release, vibrato=0.0, detune_cents=0.0):
    """A wavetable oscillator with a linear attack, sustain and a cosine release."""
    n = int(seconds * RATE)
    tail = int(release * RATE)
    size = len(table)
    step = hz * 2 ** (detune_cents / 1200) * size / RATE
    phase = 0.0
    out = []
    for i in range(n + tail):
        t = i / RATE
        env = min(1.0, t / attack) if attack > 0 else 1.0
        if i >= n:
            env *= 0.5 + 0.5 * math.cos(math.pi * (i - n) / tail)
        wobble = 1.0 + vibrato * math.sin(2 * math.pi * 5.2 * t) * min(1.0, t / 0.4)
        phase = (phase + step * wobble) % size
        j = int(phase)
        frac = phase - j
        a = table[j]
        out.append((a + (table[(j + 1) % size] - a) * frac) * env)
    return out


def pluck(hz, seconds, brightness=1.0, seed=0):
    """A harp-like pluck: harmonics that start together and die away, the high ones first."""
    n = int(seconds * RATE)
    partials = []
    for h in range(1, 8):
        if hz * h > RATE * 0.45:
            break
        amp = (1.0 / h ** 1.1) * (brightness if h > 1 else 1.0) * (0.8 + 0.4 * hash01(h, seed, 3))
        decay = 0.9 / (1.0 + 0.9 * (h - 1))
        partials.append((2 * math.pi * hz * h / RATE, amp, 1.0 / (decay * RATE)))
    total = sum(amp for _, amp, _ in partials)
    partials = [(w, amp / total, k) for w, amp, k in partials]
    out = [0.0] * n
    attack = int(0.004 * RATE)
    for w, amp, k in partials:
        for i in range(n):
            out[i] += amp * math.sin(w * i) * math.exp(-i * k)
    for i in range(min(attack, n)):
        out[i] *= i / attack
    fade = int(0.05 * RATE)
    for i in range(max(0, n - fade), n):
        out[i] *= (n - i) / fade
    return out


def flute(hz, seconds):
    """A breathy recorder-like tone: sine with light harmonics, delayed vibrato and a soft chiff."""
    n = int(seconds * RATE)
    release = int(0.12 * RATE)
    out = []
    phase = 0.0
    for i in range(n + release):
        t = i / RATE
        env = min(1.0, t / 0.06)
        if i >= n:
            env *= 1.0 - (i - n) / release
        vib = 1.0 + 0.006 * math.sin(2 * math.pi * 5.0 * t) * min(1.0, t / 0.3)
        phase += 2 * math.pi * hz * vib / RATE
        tone = math.sin(phase) + 0.18 * math.sin(2 * phase) + 0.06 * math.sin(3 * phase)
        breath = noise(i, 91) * 0.05 * math.exp(-t / 0.05)
        out.append((tone + breath) * env)
    return out


def kick(seconds=0.35):
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        hz = 48 + 90 * math.exp(-t / 0.03)
        phase += 2 * math.pi * hz / RATE
        out.append(math.sin(phase) * math.exp(-t / 0.12))
    return out


def snare(seconds=0.22, seed=5, tone_hz=190.0):
    """A soft field snare: band-limited noise over a short drum-head tone."""
    n = int(seconds * RATE)
    out = []
    low = 0.0
    band = 0.0
    for i in range(n):
        t = i / RATE
        white = noise(i, seed)
        low += 0.35 * (white - low)
        band += 0.5 * (low - band)
        hiss = (low - band) * 2.2 * math.exp(-t / 0.06)
        head = math.sin(2 * math.pi * tone_hz * t) * math.exp(-t / 0.035) * 0.6
        out.append(hiss + head)
    return out


def shaker(seconds=0.06, seed=9):
    n = int(seconds * RATE)
    out = []
    previous = 0.0
    for i in range(n):
        t = i / RATE
        white = noise(i, seed)
        high = white - previous
        previous = white
        env = min(1.0, t / 0.008) * math.exp(-t / 0.018)
        out.append(high * env * 0.5)
    return out


def timpani(hz, seconds=1.2):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        body = math.sin(2 * math.pi * hz * t) + 0.4 * math.sin(2 * math.pi * hz * 1.5 * t) * math.exp(-t / 0.2)
        strike = noise(i, 13) * math.exp(-t / 0.01) * 0.3
        out.append((body * math.exp(-t / 0.45) + strike))
    return out


def lowpass(samples, cutoff_hz):
    """One-pole low-pass over the loop; the first pass only settles the filter at the loop point."""
    a = 1.0 - math.exp(-2 * math.pi * cutoff_hz / RATE)
    y = 0.0
    for v in samples:
        y += a * (v - y)
    out = []
    for v in samples:
        y += a * (v - y)
        out.append(y)
    return out


def highpass(samples, cutoff_hz):
    """Removes what lies below the cutoff (DC included), settled over the loop like lowpass."""
    return [v - low for v, low in zip(samples, lowpass(samples, cutoff_hz))]


def reverb(samples, mix=0.25, room=0.8):
    """A Schroeder reverb (four combs, two all-passes) run over the loop twice so its tail wraps."""
    combs = [1116, 1188, 1277, 1356]
    combs = [int(c * RATE / 44100) for c in combs]
    allpasses = [int(c * RATE / 44100) for c in (556, 441)]
    feedback = 0.7 + 0.28 * room
    n = len(samples)
    comb_buffers = [[0.0] * c for c in combs]
    comb_index = [0] * len(combs)
    damp = [0.0] * len(combs)
    ap_buffers = [[0.0] * a for a in allpasses]
    ap_index = [0] * len(allpasses)
    wet = [0.0] * n
    for rep in range(2):
        for i in range(n):
            x = samples[i] * 0.25
            acc = 0.0
            for c in range(len(combs)):
                buf = comb_buffers[c]
                j = comb_index[c]
                out = buf[j]
                damp[c] = out * 0.6 + damp[c] * 0.4
                buf[j] = x + damp[c] * feedback
                comb_index[c] = (j + 1) % len(buf)
                acc += out
            for a in range(len(allpasses)):
                buf = ap_buffers[a]
                j = ap_index[a]
                delayed = buf[j]
                y = -acc + delayed
                buf[j] = acc + delayed * 0.5
                ap_index[a] = (j + 1) % len(buf)
                acc = y
            if rep == 1:
                wet[i] = acc
    return [s * (1 - mix) + w * mix for s, w in zip(samples, wet)]


def echo(samples, delay_seconds, feedback, mix):
    """A feedback delay over the loop, run twice so the repeats wrap round the loop point."""
    n = len(samples)
    d = int(delay_seconds * RATE)
    line = [0.0] * d
    out = list(samples)
    j = 0
    for rep in range(2):
        for i in range(n):
            delayed = line[j]
            line[j] = samples[i] + delayed * feedback
            j = (j + 1) % d
            if rep == 1:
                out[i] = samples[i] + delayed * mix
    return out


def write_wav(path, samples, peak=0.85):
    """Normalises to the given peak and writes 16-bit mono PCM."""
    top = max(abs(v) for v in samples) or 1.0
    scale = peak * 32767 / top
    frames = struct.pack("<%dh" % len(samples), *[max(-32768, min(32767, int(round(v * scale)))) for v in samples])
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
