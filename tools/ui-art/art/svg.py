"""Palette, shared style constants and small SVG building helpers."""

import math
from dataclasses import dataclass, field


def mix(colour, other, amount):
    """Mixes two #RRGGBB colours; amount 0 gives colour, 1 gives other."""
    a = [int(colour[i:i + 2], 16) for i in (1, 3, 5)]
    b = [int(other[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{round(x + (y - x) * amount):02X}" for x, y in zip(a, b))


def light(colour, amount=0.5):
    return mix(colour, WHT, amount)


def dark(colour, amount=0.5):
    return mix(colour, BLK, amount)


# Colour-blind-safe palette and greys. "-l" tints are mixed 50 % with white, "-d" shades 50 % with black.
BLK = "#000000"
ORA = "#E69F00"
SKY = "#56B4E9"
GRN = "#009E73"
YEL = "#F0E442"
BLU = "#0072B2"
VER = "#D55E00"
PUR = "#CC79A7"
WHT = "#FFFFFF"
LGR = "#D9D9D9"
MGR = "#8C8C8C"
DGR = "#404040"

CREAM = mix(YEL, WHT, 0.88)

# One look for every sprite: these numbers are the style rules docs/interface-art.md lists.
CORNER_RADIUS = 32          # panels, cards, glass panels
SHADOW_DY = 6               # shadow offset downwards
SHADOW_BLUR = 10            # Gaussian standard deviation of every drop shadow
SHADOW_OPACITY = 0.22
LIP = 8                     # the darker bottom edge of pressable shapes (buttons, cards)
LIP_SHADE = 0.82            # brightness of that edge, so a tint keeps it a shade darker
ICON_SIZE = 128
ICON_STROKE = 12            # every icon line; caps and joins round
INK = DGR                   # outline colour of illustrations
INK_STROKE = 6              # outline width of illustrations at 1x


@dataclass
class Sprite:
    name: str
    width: int
    height: int
    body: str
    defs: str = ""
    border: tuple = (0, 0, 0, 0)   # left, bottom, right, top in pixels
    tintable: bool = False         # drawn white so the app colours it
    extra: dict = field(default_factory=dict)

    def svg(self):
        defs = f"<defs>{self.defs}</defs>" if self.defs else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.width}" height="{self.height}" '
                f'viewBox="0 0 {self.width} {self.height}">{defs}{self.body}</svg>\n')


def shadow_filter(fid, blur=SHADOW_BLUR, dy=SHADOW_DY, opacity=SHADOW_OPACITY):
    """A drop shadow under the filtered shape, the same everywhere."""
    return (f'<filter id="{fid}" x="-50%" y="-50%" width="200%" height="200%" color-interpolation-filters="sRGB">'
            f'<feGaussianBlur in="SourceAlpha" stdDeviation="{blur}"/>'
            f'<feOffset dy="{dy}" result="b"/>'
            f'<feComponentTransfer><feFuncA type="linear" slope="{opacity}"/></feComponentTransfer>'
            f'<feMerge><feMergeNode/><feMergeNode in="SourceGraphic"/></feMerge></filter>')


def blur_filter(fid, blur):
    return (f'<filter id="{fid}" x="-50%" y="-50%" width="200%" height="200%">'
            f'<feGaussianBlur stdDeviation="{blur}"/></filter>')


def rect(x, y, w, h, r, fill, extra=""):
    return f'<rect x="{x:g}" y="{y:g}" width="{w:g}" height="{h:g}" rx="{r:g}" fill="{fill}" {extra}/>'


def circle(cx, cy, r, fill, extra=""):
    return f'<circle cx="{cx:g}" cy="{cy:g}" r="{r:g}" fill="{fill}" {extra}/>'


def ink(width=INK_STROKE, colour=INK):
    """Attributes of an illustration outline."""
    return f'stroke="{colour}" stroke-width="{width:g}" stroke-linejoin="round" stroke-linecap="round"'


def polar(cx, cy, r, degrees):
    """A point on a circle; 0 degrees is straight up, angles grow clockwise (screen y points down)."""
    a = math.radians(degrees)
    return cx + r * math.sin(a), cy - r * math.cos(a)


def arc(cx, cy, r, start, end):
    """Path data of a clockwise arc from angle start to angle end (degrees, 0 up)."""
    x0, y0 = polar(cx, cy, r, start)
    x1, y1 = polar(cx, cy, r, end)
    large = 1 if (end - start) % 360 > 180 else 0
    return f"M{x0:.2f} {y0:.2f}A{r:g} {r:g} 0 {large} 1 {x1:.2f} {y1:.2f}"


def star(cx, cy, outer, inner, points=5, rotation=0):
    coords = []
    for i in range(points * 2):
        r = outer if i % 2 == 0 else inner
        coords.append("%.2f,%.2f" % polar(cx, cy, r, rotation + i * 180 / points))
    return "M" + " L".join(coords) + "Z"
