// Soft particles blended over the image (smoke, steam, rain, clouds).
#queue transparent
#pass main
#state blend=alpha zwrite=off cull=off
#vertex
#define PARTICLE_GAIN 1.0
#include "common.glsl"
#include "particle.glsl"
#fragment
#define PARTICLE_GAIN 1.0
#include "common.glsl"
#include "particle.glsl"
