#!/bin/sh
# The paint screen's play-through in the real window: the first start paints cars 5, 4 and 3 (a repaint, two
# decals, a long and a short stroke, undo, save each); three later starts with the same data folder find them
# painted in the garage and drive car 5 in the first map, car 4 in the second and car 3 in the first again.
# Usage: tests/smoke/paint-three-cars.sh [OUT]   (OUT defaults to a new folder under /tmp; the screenshots go to
# OUT/shots, the data folder is OUT/data, the reports OUT/report-N.json). Needs a Release build and xvfb-run.
set -e
here=$(cd "$(dirname "$0")" && pwd)
game="$here/../../src/PatrolDrive.Desktop/bin/Release/net10.0/PatrolDrive.dll"
out=${1:-$(mktemp -d /tmp/paint-three-cars-XXXXXX)}
mkdir -p "$out"
cd "$out"
n=1
for script in "$here"/paint-three-cars-1-paint.txt "$here"/paint-three-cars-2-car5.txt "$here"/paint-three-cars-3-car4.txt "$here"/paint-three-cars-4-car3.txt; do
    echo "start $n: $(basename "$script")"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --script "$script" --data-dir "$out/data" \
        --report "$out/report-$n.json" --lang en --seed 1 > "$out/console-$n.txt" 2>&1 || echo "start $n ended with exit code $? (see $out/console-$n.txt)"
    n=$((n + 1))
done
echo "screenshots in $out/shots"
