#!/bin/sh
# Builds the native spiral baseline with the system compiler next to the benchmark's binaries.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-$here/spiral_baseline}"
c++ -O3 -mavx2 -mfma -std=c++17 -pthread -o "$out" "$here/spiral_baseline.cpp"
echo "$out"
