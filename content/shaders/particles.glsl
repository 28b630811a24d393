// Glowing particles, added to the image (sparks, current, light).
#queue transparent
#pass main
#state blend=additive zwrite=off cull=off
#vertex
#define PARTICLE_GAIN 2.0
#include "common.glsl"
#include "particle.glsl"
#fragment
#define PARTICLE_GAIN 2.0
#include "common.glsl"
#include "particle.glsl"
