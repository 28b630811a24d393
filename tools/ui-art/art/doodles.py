"""Small line drawings of science things, each drawn in a 100-unit box centred on the origin.

Each function takes the outline attributes (colour, width) and returns SVG markup; the caller places
and scales it. Line widths are given in screen pixels and divided by the scale here, so every doodle
has the same line weight whatever its size.
"""

import math

from .svg import star

def lines(colour, width):
    return (f'fill="none" stroke="{colour}" stroke-width="{width:.2f}" stroke-linecap="round" '
            'stroke-linejoin="round"')

def atom(colour, width):
    orbits = "".join(f'<ellipse rx="46" ry="16" transform="rotate({a})" {lines(colour, width)}/>' for a in (0, 60, 120))
    return orbits + f'<circle r="8" fill="{colour}"/>'

def leaf(colour, width):
    outline = "M-38 38C-48 -10 -10 -46 42 -42C46 8 10 46 -38 38Z"
    veins = "M-38 38L22 -22M-12 12L-14 -12M-12 12L10 14M6 -6L4 -26M6 -6L26 -4"
    return f'<path d="{outline}" {lines(colour, width)}/><path d="{veins}" {lines(colour, width)}/>'

def planet(colour, width):
    ring_back = f'<path d="M-48 6A50 16 -18 0 1 46 -24" {lines(colour, width)}/>'
    body = f'<circle r="28" {lines(colour, width)}/>'
    ring_front = f'<path d="M46 -24A50 16 -18 0 1 -48 6" {lines(colour, width)}/>'
    return ring_back + body + ring_front

def flask(colour, width):
    outline = "M-12 -44H12M-8 -44V-12L-36 34Q-40 44 -28 44H28Q40 44 36 34L8 -12V-44"
    liquid = "M-24 16Q-12 10 0 16T24 16"
    bubbles = "".join(f'<circle cx="{x}" cy="{y}" r="{r}" {lines(colour, width * 0.8)}/>'
                      for x, y, r in ((-6, 28, 4), (10, 30, 3), (2, 0, 3)))
    return f'<path d="{outline}" {lines(colour, width)}/><path d="{liquid}" {lines(colour, width)}/>' + bubbles

def starry(colour, width):
    return f'<path d="{star(0, 0, 40, 18)}" {lines(colour, width)}/>'

def sparkle(colour, width):
    return f'<path d="M0 -30Q4 -4 30 0Q4 4 0 30Q-4 4 -30 0Q-4 -4 0 -30Z" {lines(colour, width)}/>'

def magnet(colour, width):
    return (f'<path d="M-30 -36V4A30 30 0 0 0 30 4V-36H12V4A12 12 0 0 1 -12 4V-36Z" {lines(colour, width)}/>'
            f'<path d="M-30 -22H-12M12 -22H30" {lines(colour, width)}/>')

def moon(colour, width):
    return f'<path d="M12 -38A38 38 0 1 0 38 12A30 30 0 1 1 12 -38Z" {lines(colour, width)}/>'

def helix(colour, width):
    """Two strands winding round each other one and a half turns, with rungs where they lie apart."""
    steps = 36

    def strand(phase):
        points = []
        for i in range(steps + 1):
            t = i / steps
            points.append(f"{20 * math.sin(3 * math.pi * t + phase):.2f},{-46 + 92 * t:.2f}")
        return "M" + " L".join(points)

    rungs = "".join(f"M{-14 * abs(math.sin(3 * math.pi * t)):.2f} {-46 + 92 * t:.2f}H{14 * abs(math.sin(3 * math.pi * t)):.2f}"
                    for t in (1 / 6, 1 / 2, 5 / 6))
    return "".join(f'<path d="{d}" {lines(colour, width)}/>' for d in (strand(0), strand(math.pi), rungs))


def drop(colour, width):
    return f'<path d="M0 -40C14 -18 30 0 30 14A30 30 0 0 1 -30 14C-30 0 -14 -18 0 -40Z" {lines(colour, width)}/>'

KINDS = {"atom": atom, "leaf": leaf, "planet": planet, "flask": flask, "star": starry, "sparkle": sparkle,
         "magnet": magnet, "moon": moon, "helix": helix, "drop": drop}

def place(kind, x, y, size, angle, colour, width):
    """A doodle of the given kind centred at (x, y), size pixels across, turned by angle degrees."""
    scale = size / 100
    return (f'<g transform="translate({x:.1f} {y:.1f}) rotate({angle}) scale({scale:.3f})">'
            f'{KINDS[kind](colour, width / scale)}</g>')

