"""The three hardback book covers of the home menu.

Each cover is a front board with a spine edge on the left and corner tips on the right, the page
block and back board showing beneath, a blank title label (the app writes the title in its own font)
and a large illustration of four things from the book's subject on a light disc.
"""

from .svg import (BLK, BLU, CREAM, DGR, GRN, INK, INK_STROKE, LGR, MGR, ORA, PUR, SKY, VER, WHT, YEL, Sprite,
                  circle, dark, light, mix, shadow_filter, star)

WIDTH, HEIGHT = 512, 680
# Front board, in pixels; the rest of the picture is the page block, back board and shadow room.
BOARD = (16, 10, 488, 626)
SPINE = 52
TITLE = (96, 50, 360, 140)   # x, y, width, height of the blank label
TITLE_MARGIN = 14            # inside the label's inner rule
ART_CENTRE = (284, 420)
ART_RADIUS = 176


def sprites():
    return [
        cover("book_life_sciences", GRN, [(leaf, 214, 352, 150, -12), (heart, 366, 338, 124, 10),
                                           (butterfly, 364, 492, 148, -8), (eye, 210, 504, 136, 0)]),
        cover("book_physics_chemistry", BLU, [(atom, 214, 350, 156, 0), (bulb, 368, 346, 148, 8),
                                               (magnet, 212, 506, 130, -20), (beaker, 366, 500, 144, 0)]),
        cover("book_earth_sky", ORA, [(globe, 208, 348, 150, 0), (volcano, 370, 348, 150, 0),
                                      (rain_cloud, 210, 502, 150, 0), (moon_phases, 368, 504, 150, 0)]),
    ]


def cover(name, colour, things):
    x0, y0, x1, y1 = BOARD
    dark_board = dark(colour, 0.4)
    spine = dark(colour, 0.22)
    defs = (shadow_filter("shadow") +
            '<linearGradient id="gloss" x1="0" y1="0" x2="1" y2="1">'
            '<stop offset="0" stop-color="#FFF" stop-opacity="0.18"/><stop offset="0.45" stop-color="#FFF" stop-opacity="0"/>'
            '<stop offset="1" stop-color="#000" stop-opacity="0.10"/></linearGradient>'
            f'<clipPath id="board"><rect x="{x0}" y="{y0}" width="{x1 - x0}" height="{y1 - y0}" rx="14"/></clipPath>')

    back_board = f'<rect x="{x0 + 4}" y="{y0 + 10}" width="{x1 - x0 + 4}" height="{y1 - y0 + 14}" rx="14" fill="{dark_board}"/>'
    pages = (f'<rect x="{x0 + 24}" y="{y0 + 16}" width="{x1 - x0 - 28}" height="{y1 - y0 + 2}" rx="4" fill="{CREAM}"/>'
             f'<path d="M{x0 + 30} {y1 + 6}H{x1 - 8}M{x0 + 30} {y1 + 11}H{x1 - 8}" stroke="{LGR}" stroke-width="1.5"/>')
    board = f'<rect x="{x0}" y="{y0}" width="{x1 - x0}" height="{y1 - y0}" rx="14" fill="{colour}"/>'
    spine_band = (f'<rect x="{x0}" y="{y0}" width="{SPINE}" height="{y1 - y0}" fill="{spine}"/>'
                  f'<path d="M{x0 + SPINE + 2} {y0}V{y1}" stroke="{dark(colour, 0.45)}" stroke-width="4"/>'
                  f'<path d="M{x0 + SPINE + 7} {y0}V{y1}" stroke="{light(colour, 0.35)}" stroke-width="2" stroke-opacity="0.7"/>' +
                  "".join(f'<path d="M{x0} {y}H{x0 + SPINE}" stroke="{light(colour, 0.3)}" stroke-width="3" stroke-opacity="0.6"/>'
                          for y in (y0 + 46, y0 + 56, y1 - 56, y1 - 46)))
    tips = "".join(f'<path d="{d}" fill="{dark_board}"/>' for d in (
        f"M{x1 - 46} {y0}H{x1}V{y0 + 46}Z", f"M{x1 - 46} {y1}H{x1}V{y1 - 46}Z"))
    tx, ty, tw, th = TITLE
    label = (f'<rect x="{tx}" y="{ty + 4}" width="{tw}" height="{th}" rx="18" fill="{BLK}" fill-opacity="0.18"/>'
             f'<rect x="{tx}" y="{ty}" width="{tw}" height="{th}" rx="18" fill="{mix(CREAM, WHT, 0.5)}"/>'
             f'<rect x="{tx + 8}" y="{ty + 8}" width="{tw - 16}" height="{th - 16}" rx="12" fill="none" '
             f'stroke="{light(colour, 0.45)}" stroke-width="3"/>')
    cx, cy = ART_CENTRE
    backdrop = (circle(cx, cy, ART_RADIUS, light(colour, 0.62)) +
                circle(cx, cy, ART_RADIUS - 18, "none", f'stroke="#FFF" stroke-opacity="0.45" stroke-width="4" stroke-dasharray="2 14" stroke-linecap="round"'))
    art = "".join(place(draw, x, y, size, angle) for draw, x, y, size, angle in things)
    front = (f'<g clip-path="url(#board)">{board}{spine_band}{tips}{backdrop}{art}'
             f'<rect x="{x0}" y="{y0}" width="{x1 - x0}" height="{y1 - y0}" fill="url(#gloss)"/></g>')
    body = f'<g filter="url(#shadow)">{back_board}{pages}</g>{front}{label}'
    title_area = {"left": tx + TITLE_MARGIN, "bottom": HEIGHT - (ty + th) + TITLE_MARGIN,
                  "right": WIDTH - (tx + tw) + TITLE_MARGIN, "top": ty + TITLE_MARGIN}
    return Sprite(name, WIDTH, HEIGHT, body, defs, extra={"titleArea": title_area})


def place(draw, x, y, size, angle):
    """Draws a thing from a 100-unit box at (x, y), size pixels across, with outlines of INK_STROKE pixels."""
    scale = size / 100
    return f'<g transform="translate({x} {y}) rotate({angle}) scale({scale:.3f})">{draw(INK_STROKE / scale)}</g>'


def outline(width):
    return f'stroke="{INK}" stroke-width="{width:.2f}" stroke-linejoin="round" stroke-linecap="round"'


def shine(x, y, rx, ry, angle=-30):
    return f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" transform="rotate({angle} {x} {y})" fill="#FFF" fill-opacity="0.6"/>'


# Life sciences

def heart(w):
    path = "M0 40C-30 20 -48 2 -48 -18C-48 -36 -34 -46 -22 -46C-10 -46 -3 -38 0 -30C3 -38 10 -46 22 -46C34 -46 48 -36 48 -18C48 2 30 20 0 40Z"
    pulse = f'<path d="M-30 -6H-14L-6 -20L4 8L12 -6H30" fill="none" stroke="#FFF" stroke-width="{w * 0.9:.2f}" stroke-linecap="round" stroke-linejoin="round"/>'
    return f'<path d="{path}" fill="{VER}" {outline(w)}/>' + pulse


def leaf(w):
    blade = "M-36 40C-52 -6 -16 -46 44 -44C46 12 6 48 -36 40Z"
    veins = "M-42 48L-30 34L26 -26M-10 12L-12 -14M-10 12L14 12M8 -6L6 -28M8 -6L30 -6"
    return (f'<path d="{blade}" fill="{mix(GRN, YEL, 0.35)}" {outline(w)}/>'
            f'<path d="{veins}" fill="none" stroke="{dark(GRN, 0.35)}" stroke-width="{w * 0.8:.2f}" stroke-linecap="round" stroke-linejoin="round"/>')


def butterfly(w):
    upper = "M-4 -4C-20 -44 -52 -44 -48 -16C-46 -2 -28 4 -4 2Z"
    lower = "M-4 4C-26 8 -42 22 -34 38C-26 50 -10 36 -4 10Z"
    wings = ""
    for flip in (1, -1):
        wings += (f'<g transform="scale({flip} 1)"><path d="{upper}" fill="{ORA}" {outline(w)}/>'
                  f'<path d="{lower}" fill="{YEL}" {outline(w)}/>'
                  f'{circle(-30, -20, 7, PUR)}{circle(-22, 28, 5, PUR)}</g>')
    body = (f'<ellipse cx="0" cy="2" rx="6" ry="30" fill="{DGR}" {outline(w * 0.6)}/>'
            f'<path d="M-2 -26Q-10 -42 -18 -46M2 -26Q10 -42 18 -46" fill="none" {outline(w * 0.7)}/>'
            f'{circle(-18, -46, 3.5, DGR)}{circle(18, -46, 3.5, DGR)}')
    return wings + body


def eye(w):
    almond = "M-48 0Q0 -50 48 0Q0 50 -48 0Z"
    lashes = "M-30 -20L-36 -30M-14 -28L-16 -40M4 -30L4 -42M22 -26L26 -38M36 -16L44 -24"
    return (f'<path d="{lashes}" fill="none" {outline(w * 0.8)}/>'
            f'<path d="{almond}" fill="#FFF" {outline(w)}/>' +
            circle(0, 0, 20, SKY, outline(w * 0.8)) + circle(0, 0, 9, BLK) + circle(-7, -7, 5, "#FFF"))


# Physics and chemistry

def atom(w):
    orbits = ""
    for angle in (0, 60, 120):
        e = f'<ellipse rx="48" ry="17" transform="rotate({angle})" fill="none"'
        orbits += f'{e} stroke="{INK}" stroke-width="{w + 6:.2f}"/>{e} stroke="#FFF" stroke-width="6"/>'
    nucleus = (circle(-5, -4, 9, VER, outline(w * 0.7)) + circle(6, -3, 9, YEL, outline(w * 0.7)) +
               circle(0, 7, 9, VER, outline(w * 0.7)))
    electrons = "".join(circle(x, y, 6, SKY, outline(w * 0.7)) for x, y in ((48, 0), (-24, -41.6), (-24, 41.6)))
    return orbits + nucleus + electrons


def magnet(w):
    body = "M-36 -40V2A36 36 0 0 0 36 2V-40H14V2A14 14 0 0 1 -14 2V-40Z"
    tips = (f'<path d="M-36 -40H-14V-22H-36Z" fill="{LGR}" {outline(w)}/>'
            f'<path d="M14 -40H36V-22H14Z" fill="{LGR}" {outline(w)}/>')
    field_lines = (f'<path d="M-44 -50Q-26 -64 -24 -50M44 -50Q26 -64 24 -50" fill="none" stroke="{BLU}" '
                   f'stroke-width="{w:.2f}" stroke-linecap="round"/>')
    return f'<path d="{body}" fill="{VER}" {outline(w)}/>' + tips + field_lines + shine(-26, 8, 3, 10, 20)


def bulb(w):
    glass = "M-16 18C-18 8 -32 0 -32 -18A32 32 0 0 1 32 -18C32 0 18 8 16 18Z"
    base = (f'<rect x="-16" y="18" width="32" height="22" rx="4" fill="{MGR}" {outline(w)}/>'
            f'<path d="M-16 25H16M-16 32H16" stroke="{INK}" stroke-width="{w * 0.6:.2f}"/>'
            f'<path d="M-8 40Q0 50 8 40" fill="{DGR}" {outline(w * 0.8)}/>')
    filament = f'<path d="M-8 16V0L-4 -8L0 0L4 -8L8 0V16" fill="none" stroke="{ORA}" stroke-width="{w * 0.7:.2f}" stroke-linejoin="round"/>'
    rays = "".join(f'<path d="M0 -56V-46" transform="rotate({a} 0 -18)" stroke="{ORA}" stroke-width="{w * 1.2:.2f}" stroke-linecap="round"/>'
                   for a in (-70, -35, 0, 35, 70))
    return rays + f'<path d="{glass}" fill="{YEL}" {outline(w)}/>' + filament + base + shine(-16, -24, 5, 9)


def beaker(w):
    glass = "M-30 -44H30M-26 -44V34Q-26 44 -16 44H16Q26 44 26 34V-44"
    liquid = "M-26 -4Q-13 -10 0 -4T26 -4V34Q26 44 16 44H-16Q-26 44 -26 34Z"
    marks = f'<path d="M14 -30H26M18 -18H26M14 -6H26" stroke="{INK}" stroke-width="{w * 0.5:.2f}" stroke-linecap="round"/>'
    bubbles = "".join(circle(x, y, r, "#FFF", f'fill-opacity="0.85"') for x, y, r in ((-10, 16, 5), (6, 26, 4), (-2, -22, 4), (8, -34, 3)))
    return (f'<path d="M-26 -44V34Q-26 44 -16 44H16Q26 44 26 34V-44Z" fill="#FFF" fill-opacity="0.75"/>'
            f'<path d="{liquid}" fill="{GRN}"/>{bubbles}{marks}'
            f'<path d="{glass}" fill="none" {outline(w)}/>' + shine(-17, -26, 3, 12, 0))


# Earth and sky

def globe(w):
    land = ("M-30 -30C-20 -38 -6 -34 -8 -24C-10 -14 -24 -16 -22 -6C-20 4 -8 2 -6 12C-4 24 -18 30 -26 20"
            "C-36 8 -42 -16 -30 -30Z"
            "M10 -38C22 -36 36 -24 38 -10C30 -8 24 -16 16 -12C8 -8 16 2 8 6C0 10 -2 -6 2 -16C4 -24 0 -32 10 -38Z"
            "M14 20C22 14 34 14 34 22C30 32 20 38 12 36C8 30 8 24 14 20Z")
    return (f'<clipPath id="earth"><circle r="42"/></clipPath>' + circle(0, 0, 42, SKY) +
            f'<g clip-path="url(#earth)"><path d="{land}" fill="{GRN}"/>'
            f'<path d="M-42 0H42M0 -42V42" stroke="#FFF" stroke-opacity="0.35" stroke-width="{w * 0.5:.2f}"/></g>' +
            circle(0, 0, 42, "none", outline(w)) + shine(-22, -24, 5, 11))


def volcano(w):
    cone = "M-48 44L-14 -22Q0 -30 14 -22L48 44Z"
    lava = "M-14 -22Q0 -30 14 -22L22 -6Q14 0 10 -10Q6 6 0 -6Q-6 10 -10 -8Q-16 2 -22 -6Z"
    smoke = (circle(-6, -40, 9, LGR, outline(w * 0.8)) + circle(8, -48, 11, LGR, outline(w * 0.8)) +
             circle(24, -52, 8, LGR, outline(w * 0.8)))
    sparks = circle(-18, -36, 3.5, ORA) + circle(20, -32, 3, YEL)
    return (smoke + f'<path d="{cone}" fill="{dark(VER, 0.5)}" {outline(w)}/>'
            f'<path d="{lava}" fill="{VER}" {outline(w * 0.8)}/>' + sparks +
            f'<path d="M-24 24L-14 10M16 30L24 18" stroke="{light(dark(VER, 0.5), 0.25)}" stroke-width="{w * 0.8:.2f}" stroke-linecap="round"/>')


def rain_cloud(w):
    cloud = ("M-30 10C-46 10 -46 -12 -32 -14C-32 -30 -12 -36 -4 -24C2 -40 30 -38 30 -18C44 -18 46 10 30 10Z")
    drops = "".join(f'<path d="M{x} {y}C{x + 5} {y + 8} {x + 7} {y + 12} {x + 7} {y + 15}A7 7 0 0 1 {x - 7} {y + 15}'
                    f'C{x - 7} {y + 12} {x - 5} {y + 8} {x} {y}Z" fill="{BLU}" {outline(w * 0.7)}/>'
                    for x, y in ((-22, 18), (0, 24), (22, 18)))
    return drops + f'<path d="{cloud}" fill="#FFF" {outline(w)}/>' + shine(-14, -18, 4, 7, -60)


def moon_phases(w):
    """New, crescent, half and full moon in a row under a starry night sky."""
    sky = dark(BLU, 0.35)
    night = f'<rect x="-50" y="-34" width="100" height="68" rx="18" fill="{sky}" {outline(w)}/>'
    r, y = 9, 10
    xs = (-30, -10, 10, 30)
    dim = mix(sky, WHT, 0.25)
    moons = circle(xs[0], y, r, dim)
    moons += (circle(xs[1], y, r, dim) +
              f'<path d="M{xs[1]} {y - r}A{r} {r} 0 0 1 {xs[1]} {y + r}A{r * 0.45} {r} 0 0 0 {xs[1]} {y - r}Z" fill="{YEL}"/>')
    moons += circle(xs[2], y, r, dim) + f'<path d="M{xs[2]} {y - r}A{r} {r} 0 0 1 {xs[2]} {y + r}Z" fill="{YEL}"/>'
    moons += circle(xs[3], y, r, YEL)
    stars = "".join(f'<path d="{star(x, sy, size, size * 0.44)}" fill="#FFF"/>'
                    for x, sy, size in ((-32, -18, 6), (-4, -22, 4), (22, -16, 5), (38, -24, 3)))
    return night + moons + stars
