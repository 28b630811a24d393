"""Whole play buttons for the lessons: the `circle` disc in white with a dark glyph drawn on it.

The app tints the whole picture by the button's colour, so the disc takes that colour and the glyph
a dark shade of it. Glyphs are drawn like the icons (round caps and joins, filled shapes traced with
the same line) in the icons' 128-unit box, enlarged to sit on the disc.
"""

from .surfaces import disc
from .svg import DGR, ICON_SIZE, ICON_STROKE, WHT, Sprite, arc

SIZE = disc().width
# The glyph's 128-unit box covers this share of the disc, a little more than an icon placed on it,
# so the hearts and stage digits read at the 96 px the lessons draw them.
GLYPH_SHARE = 0.72
SCALE = SIZE * GLYPH_SHARE / ICON_SIZE
LINE = (f'fill="none" stroke="{DGR}" stroke-width="{ICON_STROKE}" stroke-linecap="round" '
        'stroke-linejoin="round"')
SOLID = f'fill="{DGR}" stroke="{DGR}" stroke-width="{ICON_STROKE}" stroke-linejoin="round"'

HEART = ("M64 106C44 92 20 74 20 50C20 34 31 24 44 24C53 24 60 29 64 37"
         "C68 29 75 24 84 24C97 24 108 34 108 50C108 74 84 92 64 106Z")
# A heartbeat trace: flat, a sharp spike up and down, flat again; only the part inside the heart shows.
TRACE = "M8 66H40L50 46L62 88L74 36L84 66H120"
# The beating heart is drawn smaller than the still one, to leave room for the beat marks either side.
BEATING = "translate(64 64) scale(0.74) translate(-64 -64)"
STAGES = 5

# Digits as centre lines in a 44 x 72 box, drawn like the "Aa" of the labels icon: lines, not font text.
DIGITS = {
    1: "M8 14L26 2V72M8 72H42",
    2: "M4 16Q6 2 22 2Q40 2 40 20Q40 32 28 44L4 72H42",
    3: "M6 2H38L20 30Q42 30 42 51Q42 72 22 72Q10 72 2 64",
    4: "M30 72V2L2 50H44",
    5: "M38 2H10L6 34Q13 29 22 29Q42 29 42 51Q42 72 21 72Q9 72 2 64",
}


def sprites():
    return ([play_button("play_heart", play_heart()), play_button("playing_heart", beating_heart())] +
            [play_button(f"play_stage_{n}", stage(n)) for n in range(1, STAGES + 1)])


def play_button(name, drawing):
    defs, glyph = drawing
    offset = (SIZE - ICON_SIZE * SCALE) / 2
    body = (disc().body +
            f'<g transform="translate({offset:g} {offset:g}) scale({SCALE:g})">{glyph}</g>')
    return Sprite(name, SIZE, SIZE, body, defs, tintable=True)


def play_heart():
    """A heart outline with a play triangle inside it, set a little high where the heart is widest."""
    return "", f'<path d="{HEART}" {LINE}/><path d="M56 48V80L82 64Z" {SOLID}/>'


def beating_heart():
    """A solid heart with a light heartbeat trace across it and two beat marks either side."""
    clip = f'<clipPath id="heart"><path d="{HEART}"/></clipPath>'
    heart = (f'<g transform="{BEATING}"><path d="{HEART}" {SOLID}/>'
             f'<path d="{TRACE}" clip-path="url(#heart)" {LINE.replace(DGR, WHT)}/></g>')
    marks = "".join(f'<path d="{arc(64, 66, 50, start, start + 60)}" {LINE}/>' for start in (60, 240))
    return clip, heart + marks


def stage(number):
    """A play triangle with the number of the stage it starts beside it, the digit a little taller than the triangle."""
    digit = f'<path d="{DIGITS[number]}" transform="translate(68 28)" {LINE}/>'
    return "", f'<path d="M12 36V92L46 64Z" {SOLID}/>' + digit
