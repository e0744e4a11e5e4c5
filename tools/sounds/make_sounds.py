#!/usr/bin/env python3
"""Builds the placeholder sound effects, music loops and voice-overs of the game.

Needs sox (with libsox-fmt-all for OGG Vorbis) and espeak-ng on the PATH. Writes
mono 22050 Hz OGG Vorbis files under game/assets/Resources/Audio/:

    SFX/<SFXType name>.ogg          effects and music, one per clip-table sound
    VO/<language>/<SFXType name>.ogg  voice-overs, one per "vo-" key and language

Re-running replaces both folders completely. sox runs in repeatable mode (-R), so
the same tools produce the same bytes.
"""

import os
import shutil
import subprocess
import sys
import tempfile

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
AUDIO = os.path.join(REPO, "game", "assets", "Resources", "Audio")

WORK_RATE = 44100   # sox's pluck synth needs 44.1 kHz or more; files are resampled at the end
OUT_RATE = 22050
QUALITY = "2"       # Vorbis quality, -1..10

# --- notes ------------------------------------------------------------------

NOTE_INDEX = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}


def semis(note):
    """'C4', 'F#3', 'Bb2' -> semitones from A4, in sox's %n form."""
    name, rest = note[0], note[1:]
    offset = NOTE_INDEX[name]
    while rest and rest[0] in "#b":
        offset += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return "%" + str(offset + 12 * (int(rest) - 4))


# --- sox helpers ------------------------------------------------------------

def sox(*args):
    subprocess.run(["sox", "-R", "-V1", *args], check=True)


def synth(out, seconds, voices, effects=()):
    """One tone layer: voices is a list of (waveform, frequency) pairs, one channel
    each, mixed down to mono."""
    parts = []
    for wave, freq in voices:
        parts += [wave, freq] if freq else [wave]
    sox("-r", str(WORK_RATE), "-c", str(len(voices)), "-n", out,
        "synth", str(seconds), *parts, "remix", "-", *effects)


def concat(out, parts, effects=()):
    sox(*parts, out, *effects)


def mix(out, parts, effects=()):
    if len(parts) == 1:
        sox(parts[0], out, *effects)
    else:
        sox("-m", *parts, out, *effects)


def seamless(s, src, length, overlap):
    """Turns `length` + `overlap` seconds of a sustained sound into a loop of
    `length` seconds: the overlap past the end is crossfaded into the start, so
    the last sample runs on into the first."""
    head = s.wav()
    sox(src, head, "trim", "0", str(length), "fade", "q", str(overlap), "-0", "0")
    tail = s.wav()
    sox(src, tail, "trim", str(length), str(overlap), "fade", "q", "0", "-0", str(overlap),
        "pad", "0", str(length - overlap))
    out = s.wav()
    sox("-m", "-v", "1", head, "-v", "1", tail, out)
    return out


class Scratch:
    def __init__(self, root):
        self.root = root
        self.count = 0

    def wav(self):
        self.count += 1
        return os.path.join(self.root, "t%04d.wav" % self.count)


def encode(src, dst, peak_db):
    os.makedirs(os.path.dirname(dst), exist_ok=True)
    sox(src, "-r", str(OUT_RATE), "-c", "1", "-C", QUALITY, "-t", "ogg", dst,
        "gain", "-n", str(peak_db))


# --- music ------------------------------------------------------------------

def chord_loop(s, chords, beat, wave, bass=None, effects=(), hits=1):
    """A loopable chord pattern: each chord lasts `beat` seconds, struck `hits`
    times; every hit fades in and out so the loop point never clicks."""
    segments = []
    step = beat / hits
    for chord in chords:
        for _ in range(hits):
            seg = s.wav()
            voices = [(wave, semis(n)) for n in chord]
            if bass:
                voices.append((bass, semis(chord[0].rstrip("0123456789") + "2")))
            attack = "0" if wave == "pluck" else "0.005"
            fx = ["fade", "q", attack, str(step), str(step * 0.35)]
            synth(seg, step, voices, fx)
            segments.append(seg)
    out = s.wav()
    concat(out, segments, effects)
    return out


def arpeggio_loop(s, chords, beat, wave, per_chord=4, effects=()):
    """Broken chords: the notes of each chord played one after another."""
    segments = []
    step = beat / per_chord
    for chord in chords:
        for i in range(per_chord):
            seg = s.wav()
            synth(seg, step, [(wave, semis(chord[i % len(chord)]))],
                  ["fade", "q", "0.005", str(step), str(step * 0.5)])
            segments.append(seg)
    out = s.wav()
    concat(out, segments, effects)
    return out


# --- effects ----------------------------------------------------------------

def sfx_sounds(s):
    """name -> function returning a WAV path, plus the peak level of the file."""
    def tone(seconds, voices, *fx):
        out = s.wav()
        synth(out, seconds, voices, list(fx))
        return out

    def sequence(*parts):
        out = s.wav()
        concat(out, list(parts))
        return out

    def layered(*parts, fx=()):
        out = s.wav()
        mix(out, list(parts), list(fx))
        return out

    sounds = {}

    # One-shot effects.
    sounds["AttackActivated"] = (lambda: tone(
        0.45, [("square", "300:1400"), ("sine", "600:2800")],
        "fade", "q", "0.01", "0.45", "0.15"), -3)
    sounds["CrowdShocked"] = (lambda: layered(
        tone(1.4, [("pinknoise", "")], "bandpass", "500", "300h", "tremolo", "9", "40",
             "fade", "q", "0.15", "1.4", "0.7"),
        tone(1.4, [("sawtooth", "260:170"), ("sawtooth", "330:210")],
             "lowpass", "900", "fade", "q", "0.15", "1.4", "0.7", "vol", "0.3")), -3)
    sounds["CrowdCheer"] = (lambda: tone(
        2.4, [("pinknoise", ""), ("whitenoise", "")],
        "bandpass", "1400", "1800h", "tremolo", "7", "35",
        "fade", "q", "0.7", "2.4", "1.0"), -3)
    sounds["ButtonTap"] = (lambda: tone(
        0.06, [("sine", "1600")], "fade", "q", "0.002", "0.06", "0.05"), -3)
    sounds["TrackInit"] = (lambda: sequence(
        tone(0.18, [("sine", semis("C5")), ("sine", semis("C6"))], "fade", "q", "0.005", "0.18", "0.1"),
        tone(0.18, [("sine", semis("E5")), ("sine", semis("E6"))], "fade", "q", "0.005", "0.18", "0.1"),
        tone(0.5, [("sine", semis("G5")), ("sine", semis("G6"))], "fade", "q", "0.005", "0.5", "0.4")), -3)
    sounds["AttackHit"] = (lambda: layered(
        tone(0.35, [("whitenoise", "")], "lowpass", "3000", "fade", "q", "0", "0.35", "0.3"),
        tone(0.35, [("sine", "120:45")], "fade", "q", "0", "0.35", "0.25")), -3)
    sounds["EndGameBGM"] = (lambda: sequence(
        chord_loop(s, [["C4", "E4", "G4"], ["F4", "A4", "C5"], ["G4", "B4", "D5"]],
                   0.6, "pluck", bass="triangle", hits=2),
        tone(2.4, [("pluck", semis("C4")), ("pluck", semis("E4")), ("pluck", semis("G4")),
                   ("pluck", semis("C5")), ("triangle", semis("C2"))],
             "fade", "q", "0.005", "2.4", "1.6")), -5)
    sounds["TireAttach"] = (lambda: sequence(
        tone(0.03, [("whitenoise", "")], "highpass", "2000", "fade", "q", "0", "0.03", "0.02"),
        tone(0.15, [("square", "180:90")], "lowpass", "1200", "fade", "q", "0", "0.15", "0.12")), -3)
    sounds["ActivateCharge"] = (lambda: tone(
        1.0, [("sine", "200:900"), ("triangle", "400:1800")],
        "tremolo", "14", "50", "fade", "q", "0.05", "1.0", "0.2"), -3)
    sounds["UIError"] = (lambda: sequence(
        tone(0.12, [("square", "196")], "lowpass", "2000", "fade", "q", "0.005", "0.12", "0.02"),
        tone(0.06, [("sine", "0")], "vol", "0"),
        tone(0.18, [("square", "147")], "lowpass", "2000", "fade", "q", "0.005", "0.18", "0.05")), -4)
    sounds["EngineRev"] = (lambda: tone(
        1.6, [("sawtooth", "55:210"), ("sawtooth", "56:213"), ("square", "27.5:105")],
        "overdrive", "12", "lowpass", "1800", "tremolo", "30", "30",
        "fade", "q", "0.08", "1.6", "0.35"), -3)
    sounds["CarLaunched"] = (lambda: layered(
        tone(1.0, [("sawtooth", "90:420"), ("sawtooth", "92:430")], "overdrive", "8", "lowpass", "2200",
             "fade", "q", "0.02", "1.0", "0.6"),
        tone(1.0, [("pinknoise", "")], "bandpass", "1200", "1500h", "fade", "q", "0.3", "1.0", "0.6")), -3)

    # Looped sounds: exact lengths, no fade at the loop point except per-note ones.
    sounds["BackgroundNoise"] = (lambda: seamless(s, tone(
        4.5, [("brownnoise", ""), ("pinknoise", "")], "lowpass", "500"), 4.0, 0.5), -8)
    sounds["ChargingLoop"] = (lambda: tone(
        2.0, [("sawtooth", "110"), ("sine", "220")], "tremolo", "8", "60", "lowpass", "1500"), -6)
    sounds["CrowdNoiseBGM"] = (lambda: seamless(s, tone(
        6.5, [("pinknoise", ""), ("brownnoise", "")], "bandpass", "700", "900h", "tremolo", "0.5", "30"),
        6.0, 0.5), -8)
    sounds["LobbyBGM"] = (lambda: chord_loop(
        s, [["C4", "E4", "G4"], ["G3", "B3", "D4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"]],
        2.0, "pluck", bass="triangle", hits=4), -6)
    sounds["RebuildBGM"] = (lambda: arpeggio_loop(
        s, [["A3", "C4", "E4", "A4"], ["F3", "A3", "C4", "F4"], ["G3", "B3", "D4", "G4"], ["E3", "G#3", "B3", "E4"]],
        1.5, "square", per_chord=6, effects=["lowpass", "2500"]), -10)
    sounds["RepairBGM"] = (lambda: arpeggio_loop(
        s, [["D4", "F#4", "A4", "D5"], ["B3", "D4", "F#4", "B4"], ["G3", "B3", "D4", "G4"], ["A3", "C#4", "E4", "A4"]],
        1.5, "triangle", per_chord=6), -7)
    sounds["DefenseGameBGM"] = (lambda: chord_loop(
        s, [["E3", "G3", "B3"], ["E3", "G3", "B3"], ["C3", "E3", "G3"], ["D3", "F#3", "A3"]],
        1.0, "sawtooth", hits=4, effects=["lowpass", "1600", "overdrive", "4"]), -7)

    return sounds


# --- voice-overs ------------------------------------------------------------

VOICES = {"en-US": "en-us", "es-MX": "es-419"}

# SFXType name -> (its "vo-" key, English line, Mexican Spanish line). The countdown
# is spoken one word per second.
LINES = {
    "AttackCollected": ("vo-attack-collected", "Attack collected!", "¡Ataque recogido!"),
    "Countdown": ("vo-countdown", ["Three", "Two", "One", "Go!"], ["Tres", "Dos", "Uno", "¡Ya!"]),
    "OrangeWin": ("vo-car-orange-win", "Orange wins!", "¡Gana el naranja!"),
    "BlueWin": ("vo-car-blue-win", "Blue wins!", "¡Gana el azul!"),
    "CarFire": ("vo-car-fire", "Your car is on fire!", "¡Tu carro está en llamas!"),
    "TireDamage": ("vo-tire-damage", "Tire damaged! Rebuild your car!", "¡Llanta dañada! ¡Reconstruye tu carro!"),
    "DefenseSuccess": ("vo-defense-success", "Attack blocked!", "¡Ataque bloqueado!"),
    "LapsLeftThirty": ("vo-laps-left-30", "Thirty laps to go!", "¡Faltan treinta vueltas!"),
    "LapsLeftTwenty": ("vo-laps-left-20", "Twenty laps to go!", "¡Faltan veinte vueltas!"),
    "LapsLeftTen": ("vo-laps-left-10", "Ten laps to go!", "¡Faltan diez vueltas!"),
    "Welcome": ("vo-welcome", "Welcome, racers!", "¡Bienvenidos, pilotos!"),
    "BatteryLow": ("vo-battery-low", "Battery low!", "¡Batería baja!"),
    "MinigameFireWin": ("vo-minigame-fire-win", "Fire's out! Great job!", "¡Fuego apagado! ¡Buen trabajo!"),
    "MinigameTireWin": ("vo-minigame-tire-win", "Tire fixed! Back to the race!", "¡Llanta lista! ¡De vuelta a la carrera!"),
    "Loop": ("vo-attack-available", "Attack available!", "¡Ataque disponible!"),
    "YellowFlagAlert": ("vo-yellow-flag-alert", "Yellow flag!", "¡Bandera amarilla!"),
    "DefenseLoss": ("vo-defense-lose", "Defense failed!", "¡La defensa falló!"),
    "YellowFlagOrange": ("vo-yellow-flag-orange", "Yellow flag! Orange car off the track!",
                         "¡Bandera amarilla! ¡El carro naranja se salió de la pista!"),
    "YellowFlagBlue": ("vo-yellow-flag-blue", "Yellow flag! Blue car off the track!",
                       "¡Bandera amarilla! ¡El carro azul se salió de la pista!"),
}


def speak(s, voice, text):
    out = s.wav()
    subprocess.run(["espeak-ng", "-v", voice, "-s", "165", "-w", out, "--", text], check=True)
    return out


def voice_over(s, voice, line):
    if isinstance(line, str):
        return speak(s, voice, line)
    # One word per second, so the clip keeps the count's beat.
    beats = []
    for word in line:
        beat = s.wav()
        sox(speak(s, voice, word), "-r", str(WORK_RATE), beat, "pad", "0", "1", "trim", "0", "1")
        beats.append(beat)
    out = s.wav()
    concat(out, beats)
    return out


# --- main -------------------------------------------------------------------

def main():
    for tool in ("sox", "espeak-ng"):
        if shutil.which(tool) is None:
            sys.exit(tool + " not found: apt-get install -y sox libsox-fmt-all espeak-ng")

    with tempfile.TemporaryDirectory() as tmp:
        s = Scratch(tmp)
        staged = os.path.join(tmp, "Audio")

        for name, (make, peak) in sfx_sounds(s).items():
            encode(make(), os.path.join(staged, "SFX", name + ".ogg"), peak)

        for lang, voice in VOICES.items():
            for name, (_key, english, spanish) in LINES.items():
                line = english if lang == "en-US" else spanish
                encode(voice_over(s, voice, line), os.path.join(staged, "VO", lang, name + ".ogg"), -1)

        for folder in ("SFX", "VO"):
            target = os.path.join(AUDIO, folder)
            shutil.rmtree(target, ignore_errors=True)
            shutil.copytree(os.path.join(staged, folder), target)

    total = 0
    for root, _dirs, files in os.walk(AUDIO):
        total += sum(os.path.getsize(os.path.join(root, f)) for f in files)
    print("wrote %s (%d bytes)" % (os.path.relpath(AUDIO, REPO), total))


if __name__ == "__main__":
    main()
