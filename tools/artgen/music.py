"""The main theme ("bgm_main") and the UI click ("ui_click").

The theme is twelve bars of 4/4 at 96 beats a minute in D minor (30 s, loops seamlessly): a harp
melody doubled by a recorder in the second half, harp arpeggios, string pads, a round bass, and a
soft marching kit (kick, field snare, shaker, a timpani stroke at each phrase start).
"""
import math
import os

import synth
from synth import RATE, Loop, midi_hz

BPM = 96
BEAT = 60.0 / BPM
BARS = 12

# chord roots (MIDI) and qualities, one a bar
CHORDS = [(62, "m"), (58, "M"), (65, "M"), (60, "M"), (62, "m"), (58, "M"), (60, "M"), (57, "M"),
          (55, "m"), (62, "m"), (58, "M"), (57, "M")]

# (beat in bar, length in beats, MIDI note) per bar
MELODY = [
    [(0, 1, 69), (1, 1, 74), (2, 0.5, 72), (2.5, 0.5, 69), (3, 1, 65)],
    [(0, 1.5, 67), (1.5, 0.5, 65), (2, 1, 62), (3, 1, 65)],
    [(0, 1, 69), (1, 1, 72), (2, 1.5, 77), (3.5, 0.5, 76)],
    [(0, 1, 74), (1, 0.5, 72), (1.5, 0.5, 70), (2, 2, 72)],
    [(0, 1, 69), (1, 1, 74), (2, 0.5, 76), (2.5, 0.5, 77), (3, 0.5, 76), (3.5, 0.5, 74)],
    [(0, 1.5, 77), (1.5, 0.5, 74), (2, 1, 70), (3, 1, 74)],
    [(0, 1, 76), (1, 1, 72), (2, 1, 67), (3, 0.5, 72), (3.5, 0.5, 76)],
    [(0, 1.5, 76), (1.5, 0.5, 73), (2, 2, 69)],
    [(0, 1, 70), (1, 1, 74), (2, 1.5, 79), (3.5, 0.5, 77)],
    [(0, 1, 77), (1, 0.5, 76), (1.5, 0.5, 74), (2, 2, 69)],
    [(0, 1, 74), (1, 1, 70), (2, 1, 65), (3, 1, 70)],
    [(0, 1, 76), (1, 1, 73), (2, 1, 69), (3, 0.5, 67), (3.5, 0.5, 64)],
]


def chord_notes(root, quality):
    third = 3 if quality == "m" else 4
    return [root, root + third, root + 7]


def at(bar, beat):
    return int(round((bar * 4 + beat) * BEAT * RATE))


def theme():
    length = at(BARS, 0)
    lead, harp, pad, bass, drums = (Loop(length) for _ in range(5))

    for bar, notes in enumerate(MELODY):
        for beat, beats, note in notes:
            hz = midi_hz(note)
            lead.add(at(bar, beat), synth.pluck(hz, max(beats * BEAT + 0.6, 0.9), 0.9, seed=note), 0.5)
            if bar >= 4:
                lead.add(at(bar, beat), synth.flute(hz, beats * BEAT * 0.92), 0.16)

    for bar, (root, quality) in enumerate(CHORDS):
        tones = chord_notes(root, quality)
        # harp arpeggio in eighths: root, fifth, octave, tenth, octave, fifth, tenth, octave
        pattern = [tones[0], tones[2], tones[0] + 12, tones[1] + 12, tones[0] + 12, tones[2], tones[1] + 12, tones[0] + 12]
        for step, note in enumerate(pattern):
            harp.add(at(bar, step * 0.5), synth.pluck(midi_hz(note - 12), 0.9, 0.6, seed=step), 0.22 if step else 0.28)
        for k, note in enumerate(tones):
            for cents in (-6, 6):
                pad.add(at(bar, 0), synth.table_voice(synth.STRING_TABLE, midi_hz(note - 12 + (12 if k == 1 else 0)),
                                                      4 * BEAT, 0.35, 0.5, 0.004, cents), 0.07)
        low = root - 24 if root - 24 >= 33 else root - 12
        for beat, beats, note in ((0, 1.5, low), (1.5, 0.5, low), (2, 1, low + 7), (3, 1, low + 12)):
            bass.add(at(bar, beat), synth.table_voice(synth.BASS_TABLE, midi_hz(note), beats * BEAT * 0.85, 0.01, 0.08), 0.3)

    kick, snare, shaker = synth.kick(), synth.snare(), synth.shaker()
    timpani = synth.timpani(midi_hz(38))
    for bar in range(BARS):
        for beat in (0, 2):
            drums.add(at(bar, beat), kick, 0.55)
        for beat in (1, 3):
            drums.add(at(bar, beat), snare, 0.2)
        for step in range(8):
            drums.add(at(bar, step * 0.5 + 0.25), shaker, 0.12 if step % 2 else 0.08)
        if bar % 4 == 0:
            drums.add(at(bar, 0), timpani, 0.45)
        if bar % 4 == 3:
            # a marching roll into the next phrase
            for k, beat in enumerate((3.25, 3.5, 3.625, 3.75, 3.875)):
                drums.add(at(bar, beat), snare, 0.08 + 0.03 * k)

    lead.data = synth.echo(lead.data, BEAT * 0.75, 0.3, 0.25)
    pad.data = synth.lowpass(pad.data, 1800)
    mix = Loop(length)
    mix.mix(lead, 1.0)
    mix.mix(harp, 1.0)
    mix.mix(pad, 1.0)
    wet = synth.reverb(mix.data, 0.28, 0.82)
    out = Loop(length)
    out.data = wet
    out.mix(bass, 1.0)
    out.mix(drums, 1.0)
    level = synth.highpass(out.data, 25)
    top = max(abs(v) for v in level)
    # a gentle limiter: only the loudest peaks are rounded off
    return [math.tanh(1.3 * v / top) / math.tanh(1.3) for v in level]


def click():
    """A short wooden tick: a bright transient over a small hollow body."""
    n = int(0.08 * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        tick = math.sin(2 * math.pi * 2400 * t) * math.exp(-t / 0.004)
        body = math.sin(2 * math.pi * 720 * t) * math.exp(-t / 0.018) * 0.6
        snap = synth.noise(i, 17) * math.exp(-t / 0.0015) * 0.5
        out.append(tick + body + snap)
    fade = int(0.01 * RATE)
    for i in range(n - fade, n):
        out[i] *= (n - i) / fade
    return out


def build(bundle_dir):
    os.makedirs(bundle_dir, exist_ok=True)
    synth.write_wav(os.path.join(bundle_dir, "bgm_main.wav"), theme(), 0.8)
    synth.write_wav(os.path.join(bundle_dir, "ui_click.wav"), click(), 0.7)
