"""Writes the SVG sources of the face and hair sprites (Illustrator A's folders)."""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import portrait  # noqa: E402
import eyes  # noqa: E402
import features  # noqa: E402
import hair  # noqa: E402

ART = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", "..", "art"))

if __name__ == "__main__":
    portrait.run(ART)
    eyes.run(ART)
    features.run(ART)
    hair.run(ART)
