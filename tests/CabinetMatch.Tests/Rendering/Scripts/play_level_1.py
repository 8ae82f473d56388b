"""Wins level 1 in the game's window with xdotool clicks: play_level_1.py WINDOW TAPE PREFS.

Waits are counted in the game's own fixed steps, worked out from the frame lengths of the session tape it records
as it goes. The turn of the cabinet runs on those steps, and a loaded machine's long frames drop the steps they
cannot run, so a wait in summed frame time could click while the cabinet still turns; a wait in steps cannot.
Flights to the bar run on frame time, which never lags the steps, so they have landed too.
"""
import json
import struct
import subprocess
import sys
import time

window, tape, prefs = sys.argv[1], sys.argv[2], sys.argv[3]


# The game's loop: 0.02 s steps from an accumulator, at most five a frame; a slower frame drops the rest.
FIXED_STEP = 0.02
MAX_STEPS_PER_FRAME = 5
TOLERANCE = 1e-5


def game_seconds():
    steps = 0
    accumulator = 0.0
    try:
        with open(tape, encoding="ascii", errors="replace") as f:
            for line in f:
                if not (line.startswith("f ") and line.endswith("\n")):
                    continue
                bits = int(line.split(" ", 2)[1], 16)
                accumulator += struct.unpack("<f", bits.to_bytes(4, "little"))[0]
                run = 0
                while accumulator >= FIXED_STEP - TOLERANCE and run < MAX_STEPS_PER_FRAME:
                    accumulator -= FIXED_STEP
                    run += 1
                if accumulator >= FIXED_STEP:
                    accumulator %= FIXED_STEP
                steps += run
    except OSError:
        pass
    return steps * FIXED_STEP


def wait_game(seconds, limit=120.0):
    goal = game_seconds() + seconds
    end = time.monotonic() + limit
    while game_seconds() < goal:
        if time.monotonic() > end:
            sys.exit(f"the game's clock did not move {seconds} s within {limit} s")
        time.sleep(0.05)


def profile(section, key):
    try:
        with open(prefs, encoding="utf-8") as f:
            return json.load(f)[section][key]
    except (OSError, ValueError, KeyError, TypeError):
        return None


def wait_for(what, test, limit=120.0):
    end = time.monotonic() + limit
    while not test():
        if time.monotonic() > end:
            sys.exit(f"gave up waiting for {what}")
        time.sleep(0.1)


def xdotool(*args):
    subprocess.run(["xdotool", *args], check=True)


# Loading is done once the online time is saved; then the play screen opens over the menu and the goods land.
wait_for("the first save of the online time", lambda: (profile("floats", "OnlineTime") or 0) >= 1.0)
wait_game(3.5)


def row():
    # The three places of the shelf facing the camera (seen from above: the one-row cabinet is looked down on).
    for x in (205, 270, 337):
        xdotool("mousemove", "--window", window, str(x), "515", "click", "1")
        wait_game(0.35)


row(); row()
xdotool("key", "a"); wait_game(0.6)  # A turns the next shelf to the front.
row(); row()
xdotool("key", "a"); wait_game(0.6)
row()
# The last merge flies for a moment before the win is saved.
wait_for("the saved win", lambda: profile("ints", "recentlevel") == 2)
