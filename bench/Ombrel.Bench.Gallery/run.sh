#!/bin/sh
# The gallery's frame time beside the viewer's empty room, in both window shapes; one window per process.
set -e
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/Ombrel.Bench.Gallery >/dev/null
echo "| scene | window | frames | median ms | p99 ms | max ms | frames over 16.7 ms |"
echo "|---|---|---:|---:|---:|---:|---:|"
for size in 1280x720 540x960; do
  for run in "Demo" "VR" "Demo --no-drawing"; do
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --no-build --project bench/Ombrel.Bench.Gallery -- ${run%% *} "$size" $([ "$run" != "${run#* }" ] && echo "${run#* }") 2>/dev/null | grep '^| [A-Z]'
  done
done
