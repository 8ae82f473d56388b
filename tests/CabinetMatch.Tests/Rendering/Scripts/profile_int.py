"""Exits 0 once the profile's int KEY equals VALUE: profile_int.py PREFS KEY VALUE."""
import json
import sys

try:
    with open(sys.argv[1], encoding="utf-8") as f:
        value = int(json.load(f)["ints"][sys.argv[2]])
except (OSError, ValueError, KeyError, TypeError):
    sys.exit(1)
sys.exit(0 if value == int(sys.argv[3]) else 1)
