"""Icons: 128 x 128, white on transparent so the app tints them, all lines 12 px with round ends.

Shapes keep inside a 16 px margin. "Off" icons are the "on" shape with a slash across it and a
transparent gap cut along the slash, so they read apart by shape, not only by colour.
"""

from .svg import ICON_SIZE, ICON_STROKE, Sprite, arc, polar

S = ICON_SIZE
LINE = (f'fill="none" stroke="#FFF" stroke-width="{ICON_STROKE}" stroke-linecap="round" '
        'stroke-linejoin="round"')
FILL = 'fill="#FFF"'
# A filled shape traced with a line too, so its corners are as round as the stroked icons'.
SOLID = f'fill="#FFF" stroke="#FFF" stroke-width="{ICON_STROKE}" stroke-linejoin="round"'
# The knife switch's grip is a thicker line, so it reads as a handle on the thin blade.
GRIP = LINE.replace(f'stroke-width="{ICON_STROKE}"', 'stroke-width="20"')
SLASH = (24, 22, 104, 106)
SLASH_GAP = 10


def sprites():
    drawings = {
        "icon_back": back(), "icon_home": home(), "icon_play": play(), "icon_pause": pause(),
        "icon_replay": replay(), "icon_stop": stop(), "icon_voice_on": voice(), "icon_voice_off": crossed(voice()),
        "icon_effects_on": note(), "icon_effects_off": crossed(note()), "icon_labels": labels(),
        "icon_exit": power(), "icon_hint_hand": hand(), "icon_info": info(), "icon_close": close(),
        "icon_camera": camera(), "icon_list": menu_list(), "icon_grid": grid(),
        "icon_switch": knife_switch(), "icon_captions": captions(),
    }
    result = []
    for name, (defs, body) in drawings.items():
        result.append(Sprite(name, S, S, body, defs, tintable=True))
    return result


def plain(body):
    return "", body


def back():
    return plain(f'<path d="M104 64H28M58 32L26 64L58 96" {LINE}/>')


def home():
    return plain(f'<path d="M16 62L64 22L112 62" {LINE}/>'
                 f'<path d="M32 54V106H96V54" {LINE}/>'
                 f'<path d="M56 106V82Q56 76 62 76H66Q72 76 72 82V106Z" {SOLID}/>')


def play():
    return plain(f'<path d="M44 30L44 98L102 64Z" {SOLID}/>')


def pause():
    return plain(f'<rect x="32" y="24" width="24" height="80" rx="9" {FILL}/>'
                 f'<rect x="72" y="24" width="24" height="80" rx="9" {FILL}/>')


def replay():
    """An open circle with an arrow head at its top end, pointing left: going round anticlockwise."""
    cx, cy, r = 64, 66, 40
    x0, y0 = polar(cx, cy, r, 0)
    head = f"M{x0 - 20:.1f} {y0:.1f}L{x0 + 4:.1f} {y0 - 17:.1f}V{y0 + 17:.1f}Z"
    return plain(f'<path d="{arc(cx, cy, r, 0, 290)}" {LINE}/>'
                 f'<path d="{head}" fill="#FFF" stroke="#FFF" stroke-width="6" stroke-linejoin="round"/>')


def stop():
    return plain(f'<rect x="30" y="30" width="68" height="68" rx="14" {FILL}/>')


HEAD = ("M26 110V94C16 86 12 74 12 60C12 36 30 18 54 18C74 18 88 30 90 48L98 64Q100 68 96 70L90 72"
        "V80Q90 88 82 88H72V110Z")


def voice():
    """A head seen from the side, speaking: sound waves leave its mouth."""
    return plain(f'<path d="{HEAD}" transform="translate(2 0) scale(0.8 1)" {SOLID}/>'
                 f'<path d="{arc(84, 60, 14, 50, 130)}" {LINE}/>'
                 f'<path d="{arc(84, 60, 32, 45, 135)}" {LINE}/>')


def note():
    """Two quavers joined by a beam."""
    heads = ('<ellipse cx="36" cy="96" rx="17" ry="13" transform="rotate(-20 36 96)" fill="#FFF"/>'
             '<ellipse cx="90" cy="86" rx="17" ry="13" transform="rotate(-20 90 86)" fill="#FFF"/>')
    stems = f'<path d="M50 92V32L104 22V82" {LINE}/>'
    beam = '<path d="M44 26L110 14V34L44 46Z" fill="#FFF" stroke="#FFF" stroke-width="4" stroke-linejoin="round"/>'
    return "", heads + stems + beam


def crossed(drawing):
    """The drawing with a slash over it and a transparent gap cut either side of the slash."""
    defs, body = drawing
    x1, y1, x2, y2 = SLASH
    gap = ICON_STROKE + 2 * SLASH_GAP
    mask = (f'<mask id="gap" maskUnits="userSpaceOnUse" x="0" y="0" width="{S}" height="{S}">'
            f'<rect width="{S}" height="{S}" fill="#FFF"/>'
            f'<line x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}" stroke="#000" stroke-width="{gap}" stroke-linecap="round"/>'
            '</mask>')
    return (defs + mask,
            f'<g mask="url(#gap)">{body}</g><line x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}" {LINE}/>')


def labels():
    """"Aa" drawn as lines: a capital A and a two-storey small a."""
    capital = f'<path d="M14 104L40 26L66 104M24 78H56" {LINE}/>'
    small = (f'<path d="M78 62Q86 54 96 54Q112 54 112 70V104" {LINE}/>'
             f'<path d="M112 84Q104 78 94 78Q78 78 78 92Q78 104 92 104Q104 104 112 96" {LINE}/>')
    return plain(capital + small)


def power():
    return plain(f'<path d="{arc(64, 68, 42, 40, 320)}" {LINE}/><path d="M64 16V60" {LINE}/>')


def hand():
    """A hand pointing up with its index finger, tapping: three short marks around the fingertip."""
    finger = '<rect x="44" y="24" width="22" height="64" rx="11"/>'
    knuckles = ('<rect x="62" y="54" width="20" height="40" rx="10"/>'
                '<rect x="78" y="60" width="19" height="38" rx="9.5"/>'
                '<rect x="93" y="66" width="17" height="34" rx="8.5"/>')
    palm = '<path d="M44 72H110V96Q110 118 88 118H66Q44 118 40 100L24 82Q20 74 28 70Q34 68 40 74L44 78Z"/>'
    cuts = ('<path d="M66 60V92M82 66V96M97 72V98" stroke="#000" stroke-width="4" stroke-linecap="round"/>')
    mask = (f'<mask id="fingers" maskUnits="userSpaceOnUse" x="0" y="0" width="{S}" height="{S}">'
            f'<rect width="{S}" height="{S}" fill="#FFF"/>{cuts}</mask>')
    shape = f'<g fill="#FFF" mask="url(#fingers)">{finger}{knuckles}{palm}</g>'
    taps = f'<path d="M55 6V12M32 14L37 19M78 14L73 19" {LINE.replace(str(ICON_STROKE), "8")}/>'
    return mask, shape + taps


def info():
    return plain(f'<circle cx="64" cy="64" r="46" {LINE}/>'
                 '<circle cx="64" cy="40" r="8" fill="#FFF"/>'
                 f'<path d="M64 60V90" {LINE}/>')


def close():
    return plain(f'<path d="M34 34L94 94M94 34L34 94" {LINE}/>')


def camera():
    """A camera body with a lens cut out of it, so the lens shows as a hole."""
    cut = ('<circle cx="64" cy="72" r="26" fill="#000"/>'
           '<circle cx="64" cy="72" r="15" fill="#FFF"/>'
           '<circle cx="96" cy="52" r="5" fill="#000"/>')
    mask = (f'<mask id="lens" maskUnits="userSpaceOnUse" x="0" y="0" width="{S}" height="{S}">'
            f'<rect width="{S}" height="{S}" fill="#FFF"/>{cut}</mask>')
    body = (f'<g mask="url(#lens)"><rect x="12" y="38" width="104" height="72" rx="18" fill="#FFF"/>'
            '<path d="M42 42L50 24H78L86 42Z" fill="#FFF" stroke="#FFF" stroke-width="8" stroke-linejoin="round"/></g>')
    return mask, body


def menu_list():
    dots = "".join(f'<circle cx="26" cy="{y}" r="9" fill="#FFF"/>' for y in (34, 64, 94))
    lines = "".join(f'<path d="M50 {y}H108" {LINE}/>' for y in (34, 64, 94))
    return plain(dots + lines)


def grid():
    return plain("".join(f'<rect x="{x}" y="{y}" width="40" height="40" rx="11" fill="#FFF"/>'
                         for x in (20, 68) for y in (20, 68)))


def knife_switch():
    """An open knife switch: a base, a hinge post and a two-pronged contact, the blade raised with a grip at its end."""
    hinge_x, hinge_y, base_y, jaw_top = 32, 76, 104, 74
    blade_end = polar(hinge_x, hinge_y, 48, 40)
    grip_end = polar(hinge_x, hinge_y, 66, 40)
    base = f'<path d="M16 {base_y}H112M{hinge_x} {base_y}V{hinge_y}M84 {base_y}V{jaw_top}M106 {base_y}V{jaw_top}" {LINE}/>'
    blade = f'<path d="M{hinge_x} {hinge_y}L{blade_end[0]:.1f} {blade_end[1]:.1f}" {LINE}/>'
    grip = (f'<path d="M{blade_end[0]:.1f} {blade_end[1]:.1f}L{grip_end[0]:.1f} {grip_end[1]:.1f}" '
            f'{GRIP}/>')
    hinge = f'<circle cx="{hinge_x}" cy="{hinge_y}" r="11" fill="#FFF"/>'
    return plain(base + blade + grip + hinge)


def captions():
    """A rounded frame holding "CC", its two letters drawn as open arcs."""
    letters = "".join(f'<path d="{arc(cx, 64, 15, 140, 400)}" {LINE}/>' for cx in (46, 84))
    return plain(f'<rect x="14" y="28" width="100" height="72" rx="18" {LINE}/>' + letters)
