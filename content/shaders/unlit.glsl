// Unlit: colour times texture, shown as is, no light and no shadow.
#surface
#include "unlit_surface.glsl"
