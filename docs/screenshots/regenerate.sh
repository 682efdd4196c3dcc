#!/bin/sh
# Regenerates every picture in docs/screenshots from the real program: each picture's input script
# (src/Trelka.Desktop/Shots.cs) is played on the posing stage in a real window under a virtual
# display. One line per picture: add the script to Shots.All and a line below.
# Usage: docs/screenshots/regenerate.sh [NAME...]   (no names: every picture)
set -eu
cd "$(dirname "$0")/../.."
SIZE=1280x720
dotnet build src/Trelka.Desktop -c Release -v quiet -nologo >/dev/null

shot() {
    xvfb-run -a -s "-screen 0 1920x1080x24" \
        dotnet run -c Release --no-build --project src/Trelka.Desktop -- \
        --size "$SIZE" --shot "$1" --screenshot "docs/screenshots/$1.png"
}

wanted() { [ $# -eq 0 ] || case " $* " in *" $NAME "*) true ;; *) false ;; esac; }

for NAME in posing-start upper-arm-selected hand-drag pinned-chest-hip-turn hands-and-feet; do
    if wanted "$@"; then shot "$NAME"; fi
done
