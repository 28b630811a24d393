"""The home menu backgrounds (landscape and portrait) and the Folio logo."""

from . import doodles
from .svg import (BLU, CREAM, GRN, ORA, PUR, SKY, VER, WHT, YEL, Sprite, circle, dark, ink, light, mix,
                  shadow_filter)

SKY_TOP = mix(SKY, WHT, 0.42)
SKY_MID = mix(SKY, WHT, 0.80)
DOODLE_STROKE = 6
DOODLE_OPACITY = 0.55

# Doodles keep to the edges so the middle, where the menu sits, stays calm.
# kind, x and y as fractions of the picture, size as a fraction of its shorter side, angle, colour.
LANDSCAPE_DOODLES = [
    ("atom", 0.075, 0.17, 0.15, 15, BLU), ("sparkle", 0.175, 0.07, 0.045, 0, WHT), ("star", 0.245, 0.19, 0.055, -12, WHT),
    ("leaf", 0.05, 0.47, 0.12, -25, GRN), ("flask", 0.12, 0.70, 0.13, -8, PUR), ("sparkle", 0.04, 0.80, 0.04, 0, BLU),
    ("moon", 0.35, 0.08, 0.065, -20, WHT), ("star", 0.62, 0.06, 0.04, 10, WHT), ("sparkle", 0.70, 0.15, 0.035, 0, WHT),
    ("planet", 0.905, 0.15, 0.16, 0, ORA), ("star", 0.79, 0.07, 0.05, 18, WHT), ("helix", 0.955, 0.46, 0.13, 22, PUR),
    ("magnet", 0.885, 0.68, 0.10, 20, VER), ("sparkle", 0.965, 0.74, 0.04, 0, ORA), ("drop", 0.80, 0.88, 0.07, 12, BLU),
    ("leaf", 0.19, 0.91, 0.09, 40, GRN), ("atom", 0.30, 0.86, 0.075, -30, BLU), ("star", 0.66, 0.92, 0.045, 0, ORA),
]
PORTRAIT_DOODLES = [
    ("atom", 0.15, 0.08, 0.20, 15, BLU), ("sparkle", 0.38, 0.04, 0.06, 0, WHT), ("moon", 0.58, 0.07, 0.09, -20, WHT),
    ("planet", 0.84, 0.10, 0.22, 0, ORA), ("star", 0.70, 0.18, 0.06, 18, WHT), ("star", 0.30, 0.16, 0.06, -12, WHT),
    ("leaf", 0.08, 0.40, 0.14, -25, GRN), ("helix", 0.93, 0.36, 0.15, 22, PUR), ("sparkle", 0.06, 0.58, 0.05, 0, BLU),
    ("flask", 0.10, 0.76, 0.16, -8, PUR), ("magnet", 0.90, 0.64, 0.13, 20, VER), ("sparkle", 0.93, 0.80, 0.05, 0, ORA),
    ("drop", 0.76, 0.90, 0.09, 12, BLU), ("leaf", 0.26, 0.93, 0.11, 40, GRN), ("atom", 0.52, 0.95, 0.09, -30, BLU),
]
# Clouds: x, y as fractions, width in pixels of the shorter side's fraction.
LANDSCAPE_CLOUDS = [(0.30, 0.22, 0.22), (0.71, 0.27, 0.17), (0.52, 0.12, 0.12)]
PORTRAIT_CLOUDS = [(0.32, 0.24, 0.34), (0.78, 0.28, 0.24)]


def sprites():
    return [background("bg_home", 1920, 1080, LANDSCAPE_DOODLES, LANDSCAPE_CLOUDS),
            background("bg_home_portrait", 1080, 1920, PORTRAIT_DOODLES, PORTRAIT_CLOUDS),
            logo()]


def cloud(x, y, width):
    """A flat-bottomed cloud of overlapping discs."""
    u = width / 10
    puffs = [(-3, 0, 2.2), (-0.6, -1.2, 3.0), (2.4, -0.4, 2.4), (4.2, 0.6, 1.6)]
    body = "".join(circle(x + dx * u, y + dy * u, r * u, "#FFF") for dx, dy, r in puffs)
    base = f'<rect x="{x - 3 * u:.1f}" y="{y:.1f}" width="{7.2 * u:.1f}" height="{2.2 * u:.1f}" fill="#FFF"/>'
    return f'<g opacity="0.7">{body}{base}</g>'


def hills(w, h):
    """Two soft hills along the bottom, the back one lighter; their height follows the shorter side."""
    short = min(w, h)

    def hill(base, rise, fall, colour):
        top = h - base * short
        return (f'<path d="M0 {top:.0f}C{w * 0.2:.0f} {top - rise * short:.0f} {w * 0.38:.0f} {top - rise * short * 0.5:.0f} '
                f'{w * 0.55:.0f} {top + fall * short:.0f}S{w * 0.85:.0f} {top - rise * short:.0f} {w} {top:.0f}'
                f'V{h}H0Z" fill="{colour}"/>')

    return hill(0.14, 0.05, 0.01, mix(GRN, WHT, 0.86)) + hill(0.07, 0.04, 0.005, mix(GRN, WHT, 0.78))


def background(name, w, h, placed, clouds):
    short = min(w, h)
    defs = ('<linearGradient id="sky" x1="0" y1="0" x2="0" y2="1">'
            f'<stop offset="0" stop-color="{SKY_TOP}"/><stop offset="0.55" stop-color="{SKY_MID}"/>'
            f'<stop offset="0.85" stop-color="{CREAM}"/></linearGradient>'
            '<radialGradient id="glow" cx="0.5" cy="0.42" r="0.6">'
            '<stop offset="0" stop-color="#FFF" stop-opacity="0.55"/><stop offset="1" stop-color="#FFF" stop-opacity="0"/>'
            '</radialGradient>')
    parts = [f'<rect width="{w}" height="{h}" fill="url(#sky)"/>', f'<rect width="{w}" height="{h}" fill="url(#glow)"/>']
    parts += [cloud(x * w, y * h, size * short) for x, y, size in clouds]
    parts.append(hills(w, h))
    doodle_parts = []
    for kind, x, y, size, angle, colour in placed:
        tint = colour if colour == WHT else mix(colour, WHT, 0.35)
        doodle_parts.append(doodles.place(kind, x * w, y * h, size * short, angle, tint, DOODLE_STROKE))
    parts.append(f'<g opacity="{DOODLE_OPACITY}">{"".join(doodle_parts)}</g>')
    return Sprite(name, w, h, "".join(parts), defs)


def logo():
    """An open book with an atom rising from its pages, a leaf at the atom's centre."""
    size = 512
    cx = size / 2

    def mirrored(d):
        return f'<g transform="translate({size} 0) scale(-1 1)">{d}</g>'

    cover = (f'<path d="M{cx} 486C200 462 120 456 44 466V300H{size - 44}V466C{size - 120} 456 {size - 200} 462 {cx} 486Z" '
             f'fill="{BLU}" {ink(8)}/>')
    stack = f'<path d="M{cx} 330C210 302 130 294 62 306V452C130 440 210 446 {cx} 474Z" fill="{CREAM}" {ink(8)}/>'
    page = f'<path d="M{cx} 318C210 290 130 282 74 294V436C130 424 210 430 {cx} 460Z" fill="{WHT}" {ink(8)}/>'
    left_lines = "".join(
        f'<path d="M{x0} {y0}C{x0 + 40} {y0 - 8} {x1 - 40} {y0 - 4} {x1} {y0 + 10}" fill="none" stroke="{c}" '
        f'stroke-width="10" stroke-linecap="round"/>'
        for x0, x1, y0, c in ((104, 222, 336, light(SKY, 0.2)), (104, 222, 370, light(SKY, 0.2)),
                              (104, 190, 404, light(SKY, 0.2))))
    right_lines = left_lines.replace(light(SKY, 0.2), light(GRN, 0.3))
    book = (cover + stack + mirrored(stack) + page + left_lines + mirrored(page + right_lines) +
            f'<path d="M{cx} 318V460" {ink(8)}/>')

    ax, ay, rx, ry = cx, 160, 118, 40
    orbits = "".join(f'<ellipse cx="{ax}" cy="{ay}" rx="{rx}" ry="{ry}" transform="rotate({a} {ax} {ay})" '
                     f'fill="none" stroke="{c}" stroke-width="14"/>'
                     for a, c in ((-30, SKY), (30, ORA), (90, PUR)))
    electrons = "".join(circle(ax + x, ay + y, 14, c, ink(6))
                        for x, y, c in ((rx * 0.866, -rx * 0.5, YEL), (-rx * 0.866, -rx * 0.5, VER), (0, -rx, YEL)))
    nucleus = circle(ax, ay, 48, YEL, ink(8))
    leaf = (f'<path d="M{ax - 26} {ay + 26}C{ax - 36} {ay - 8} {ax - 6} {ay - 36} {ax + 30} {ay - 28}'
            f'C{ax + 34} {ay + 6} {ax + 6} {ay + 36} {ax - 26} {ay + 26}Z" fill="{GRN}" {ink(7)}/>'
            f'<path d="M{ax - 24} {ay + 24}L{ax + 16} {ay - 14}" fill="none" {ink(5, dark(GRN, 0.45))}/>')
    body = f'<g filter="url(#shadow)">{book}{orbits}{electrons}{nucleus}{leaf}</g>'
    return Sprite("logo_folio", size, size, body, shadow_filter("shadow"))
