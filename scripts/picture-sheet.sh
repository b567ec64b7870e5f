#!/usr/bin/env bash
# Paints every resource picture into one PNG (default: out/picture-sheet.png) with a few screens laid out.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/picture-sheet.png}"
shift || true
mkdir -p "$(dirname "$out")"
dotnet run --project "$root/tools/Ombrel.PictureSheet" -c Release -- "$out" "$@"
