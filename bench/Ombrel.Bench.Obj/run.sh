#!/usr/bin/env bash
# Generates the bench models into a temporary folder, compiles the C++ drivers, and runs the bench.
#   bench/Ombrel.Bench.Obj/run.sh [folder]        (default /tmp/ombrel-obj-bench; models are kept and reused)
# Needs g++, libtinyobjloader-dev and libassimp-dev (apt-get install g++ libtinyobjloader-dev libassimp-dev).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
data="${1:-/tmp/ombrel-obj-bench}"
mkdir -p "$data"

make() { # name megabytes options…
  local name=$1 mb=$2; shift 2
  [[ -f "$data/$name.obj" ]] || python3 "$root/scripts/make-large-model.py" --out "$data" --name "$name" --megabytes "$mb" --texture-size 0 "$@"
}
make tri-full-1 1
make tri-full-20 20 --groups 8 --materials 4
make tri-full-100 100 --groups 8 --materials 4
make quad-plain-20 20 --faces quad --no-normals --no-uvs
make hex-uv-20 20 --faces hex --no-normals --groups 16 --objects 4 --materials 4
make quad-normals-100 100 --faces quad --no-uvs --groups 8 --materials 2

g++ -O2 -std=c++17 "$here/native/tinyobj_driver.cpp" -o "$data/tinyobj_driver" $(pkg-config --cflags --libs tinyobjloader)
g++ -O2 -std=c++17 "$here/native/assimp_driver.cpp" -o "$data/assimp_driver" -lassimp

dotnet run -c Release --project "$here" -- "$data" "$data"
