"""Prints the online time saved in a profile and exits 0 once it is at least one second; exits 1 before that."""
import json
import sys

try:
    with open(sys.argv[1], encoding="utf-8") as f:
        value = float(json.load(f)["floats"]["OnlineTime"])
except (OSError, ValueError, KeyError, TypeError):
    sys.exit(1)
print(repr(value))
sys.exit(0 if value >= 1.0 else 1)
