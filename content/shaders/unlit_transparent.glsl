// Unlit and alpha-blended: labels, glyphs and overlays in the scene.
#queue transparent
#state blend=alpha zwrite=off cull=off
#surface
#include "unlit_surface.glsl"
