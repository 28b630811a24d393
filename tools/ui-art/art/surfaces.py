"""Panels, buttons, bars, discs and the card frame: the tintable pieces the interface is built from."""

from .svg import (BLK, CORNER_RADIUS, DGR, LIP, LIP_SHADE, SHADOW_BLUR, WHT, YEL, Sprite, blur_filter, dark, mix,
                  rect, shadow_filter)

LIP_GREY = mix(BLK, WHT, LIP_SHADE)

# Room left around a shadowed shape for its shadow: sides, top, bottom (the shadow falls downwards).
SHADOW_SIDE = 24
SHADOW_TOP = 16
SHADOW_BOTTOM = 32
# How far a 9-slice border reaches past the corner arc, so the shadow's corner blur stays in the corner cell.
CORNER_SLACK = 8


def padding(left, bottom, right, top):
    """The transparent room between the picture's edge and the face it frames (the shadow's room)."""
    return {"left": left, "bottom": bottom, "right": right, "top": top}


def sprites():
    return [panel(), panel_glass(), button_pill(), disc(), ring(), bar_frame(), bar_fill(), shadow_soft(),
            card(), ribbon_coming_soon()]


def panel():
    w = h = 192
    r = CORNER_RADIUS
    body = rect(SHADOW_SIDE, SHADOW_TOP, w - 2 * SHADOW_SIDE, h - SHADOW_TOP - SHADOW_BOTTOM, r, WHT,
                'filter="url(#shadow)"')
    side = SHADOW_SIDE + r + CORNER_SLACK
    return Sprite("panel", w, h, body, shadow_filter("shadow"), tintable=True,
                  border=(side, SHADOW_BOTTOM + r + CORNER_SLACK, side, SHADOW_TOP + r + CORNER_SLACK),
                  extra={"padding": padding(SHADOW_SIDE, SHADOW_BOTTOM, SHADOW_SIDE, SHADOW_TOP)})


def panel_glass():
    w = h = 128
    r = CORNER_RADIUS
    body = (rect(0, 0, w, h, r, WHT, 'fill-opacity="0.62"') +
            rect(1.5, 1.5, w - 3, h - 3, r - 1.5, "none", 'stroke="#FFF" stroke-opacity="0.9" stroke-width="3"'))
    side = r + CORNER_SLACK
    return Sprite("panel_glass", w, h, body, tintable=True, border=(side, side, side, side))


def button_pill():
    """A pill with a darker bottom lip; the rows between the arcs are straight, so it stretches both ways."""
    r = 44
    straight = 8
    w = 192
    face = 2 * r + straight
    h = face + LIP
    body = rect(0, LIP, w, face, r, LIP_GREY) + rect(0, 0, w, face, r, WHT)
    return Sprite("button_pill", w, h, body, tintable=True, border=(r + 2, r + LIP, r + 2, r))


def disc():
    return Sprite("circle", 256, 256, '<circle cx="128" cy="128" r="127" fill="#FFF"/>', tintable=True)


def ring():
    return Sprite("ring", 256, 256, '<circle cx="128" cy="128" r="116" fill="none" stroke="#FFF" stroke-width="16"/>',
                  tintable=True)


def bar_frame():
    """The loading bar's track: a white rim around a light grey groove that bar_fill sits in."""
    r = 28
    straight = 8
    h = 2 * r + straight
    w = 256
    inset = 6
    groove = mix(BLK, WHT, 0.9)
    body = (rect(0, 0, w, h, r, WHT) + rect(inset, inset, w - 2 * inset, h - 2 * inset, r - inset, groove) +
            rect(inset, inset, w - 2 * inset, 10, 5, LIP_GREY, 'clip-path="url(#groove)" fill-opacity="0.5"'))
    defs = f'<clipPath id="groove">{rect(inset, inset, w - 2 * inset, h - 2 * inset, r - inset, WHT)}</clipPath>'
    return Sprite("bar_frame", w, h, body, defs, tintable=True, border=(r + 2, r, r + 2, r))


def bar_fill():
    """Fits bar_frame's groove exactly (52 px high); a darker strip along its bottom gives depth once tinted."""
    r = 22
    straight = 8
    h = 2 * r + straight
    w = 128
    # The strip starts below the stretchable middle rows, so it keeps its height however tall the bar is drawn.
    strip = h - r + 2
    defs = f'<clipPath id="shape">{rect(0, 0, w, h, r, WHT)}</clipPath>'
    body = (rect(0, 0, w, h, r, WHT) +
            f'<rect x="0" y="{strip}" width="{w}" height="{h - strip}" fill="{LIP_GREY}" clip-path="url(#shape)"/>' +
            rect(r * 0.6, 7, w - 1.2 * r, 6, 3, WHT))
    return Sprite("bar_fill", w, h, body, defs, tintable=True, border=(r + 2, r, r + 2, r))


def shadow_soft():
    """A blurred black rounded rectangle: placed under a shape of the inner size (96 px at 176 px)."""
    w = h = 176
    inset = 40
    r = CORNER_RADIUS
    blur = SHADOW_BLUR * 1.2
    body = rect(inset, inset, w - 2 * inset, h - 2 * inset, r, BLK, 'fill-opacity="0.4" filter="url(#blur)"')
    side = inset + r + CORNER_SLACK
    return Sprite("shadow_soft", w, h, body, blur_filter("blur", blur), border=(side, side, side, side),
                  extra={"padding": padding(inset, inset, inset, inset)})


def card():
    """A topic card: white face over a darker lip, with the shared drop shadow."""
    w = 192
    face = 144
    r = CORNER_RADIUS
    h = SHADOW_TOP + face + LIP + SHADOW_BOTTOM
    fw = w - 2 * SHADOW_SIDE
    body = (f'<g filter="url(#shadow)">{rect(SHADOW_SIDE, SHADOW_TOP + LIP, fw, face, r, LIP_GREY)}'
            f'{rect(SHADOW_SIDE, SHADOW_TOP, fw, face, r, WHT)}</g>')
    side = SHADOW_SIDE + r + CORNER_SLACK
    return Sprite("card", w, h, body, shadow_filter("shadow"), tintable=True,
                  border=(side, SHADOW_BOTTOM + LIP + r + CORNER_SLACK, side, SHADOW_TOP + r + CORNER_SLACK),
                  extra={"padding": padding(SHADOW_SIDE, SHADOW_BOTTOM, SHADOW_SIDE, SHADOW_TOP)})


def ribbon_coming_soon():
    """A yellow sash across a card's top-right corner; its ends lie flush with the card's top and right edges."""
    size = 256
    band = 52
    # The sash's centre line runs from (start, 0) on the top edge to (size, size - start) on the right edge.
    start = 84
    mid = (start + size) / 2, (size - start) / 2
    length = (size - start) * 2 ** 0.5 + band * 2
    fold = dark(YEL, 0.18)
    stitch = f'stroke="{fold}" stroke-width="2.5" stroke-dasharray="7 6" stroke-linecap="round"'
    half = band / 2
    sash = (f'<g transform="translate({mid[0]:g} {mid[1]:g}) rotate(45)">'
            f'<rect x="{-length / 2:g}" y="{-half:g}" width="{length:g}" height="{band}" fill="{YEL}"/>'
            f'<line x1="{-length / 2:g}" y1="{-half + 7}" x2="{length / 2:g}" y2="{-half + 7}" {stitch}/>'
            f'<line x1="{-length / 2:g}" y1="{half - 7}" x2="{length / 2:g}" y2="{half - 7}" {stitch}/>'
            '<text x="0" y="9" text-anchor="middle" font-family="Inter" font-weight="800" font-size="25" '
            f'letter-spacing="0.3" fill="{DGR}">Coming soon</text></g>')
    defs = (shadow_filter("shadow", blur=4, dy=3, opacity=0.3) +
            f'<clipPath id="inside"><rect width="{size}" height="{size}"/></clipPath>')
    body = f'<g clip-path="url(#inside)"><g filter="url(#shadow)">{sash}</g></g>'
    return Sprite("ribbon_coming_soon", size, size, body, defs, extra={"anchor": "topRight"})
