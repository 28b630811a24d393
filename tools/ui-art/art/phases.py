"""The Moon as we see it from Earth at five points of its month: round slider knobs, 128 x 128.

Each knob is the Moon's face (its dark part navy, its lit part pale yellow) in a white rim with the
shared drop shadow, so it reads on any track. The lit part is bounded by the limb on the Sun's side
and by the terminator, an ellipse whose half-width is the radius times cos(2 pi phase); waxing
Moons are lit on the right, waning ones on the left (as seen from the northern hemisphere).
"""

import math

from .svg import BLU, WHT, YEL, Sprite, dark, light, shadow_filter

SIZE = 128
CX, CY = 64, 60
RADIUS = 44
RIM = 6
FACE_DARK = dark(BLU, 0.55)
FACE_LIT = light(YEL, 0.72)
STEPS = 48

# Phase as a fraction of the month (0 new Moon, 0.5 full), one per fifth of the slider.
PHASES = [
    ("moon_waxing_crescent", 0.13),
    ("moon_first_quarter", 0.25),
    ("moon_full", 0.5),
    ("moon_last_quarter", 0.75),
    ("moon_waning_crescent", 0.87),
]


def sprites():
    return [Sprite(name, SIZE, SIZE, knob(phase), shadow_filter("shadow")) for name, phase in PHASES]


def lit_outline(phase):
    """The lit part of the face as points in SVG coordinates (y down)."""
    waxing = phase < 0.5
    side = 1 if waxing else -1
    k = math.cos(2 * math.pi * phase)
    points = []
    # The limb on the lit side, top to bottom.
    for i in range(STEPS + 1):
        v = -1 + 2 * i / STEPS
        points.append((CX + side * RADIUS * math.sqrt(1 - v * v), CY + v * RADIUS))
    # The terminator, bottom to top.
    for i in range(STEPS, -1, -1):
        v = -1 + 2 * i / STEPS
        points.append((CX + side * k * RADIUS * math.sqrt(1 - v * v), CY + v * RADIUS))
    return points


def knob(phase):
    lit = "M" + "L".join(f"{x:.2f} {y:.2f}" for x, y in lit_outline(phase)) + "Z"
    return (f'<g filter="url(#shadow)"><circle cx="{CX}" cy="{CY}" r="{RADIUS + RIM}" fill="{WHT}"/></g>'
            f'<circle cx="{CX}" cy="{CY}" r="{RADIUS}" fill="{FACE_DARK}"/>'
            f'<path d="{lit}" fill="{FACE_LIT}"/>')
