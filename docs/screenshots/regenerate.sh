#!/bin/sh
# Regenerates every picture in docs/screenshots from the real program under a virtual display.
# One line per picture, in three kinds:
#   shot NAME            plays the picture's input script (src/Trelka.Desktop/Shots.cs) on the posing stage
#   closeup NAME VIEW    starts the program in a close view (--close-up VIEW, src/Trelka.Desktop/CloseUps.cs)
#   from_test FILTER VAR a display test that keeps its pictures in the folder named by VAR
# Usage: docs/screenshots/regenerate.sh [NAME...]   (no names: every picture)
set -eu
cd "$(dirname "$0")/../.."
OUT=docs/screenshots
SIZE=1280x720
DISPLAY_ARGS="-screen 0 1920x1080x24"
dotnet build Trelka.slnx -c Release -v quiet -nologo >/dev/null
# Every picture starts in a fresh data folder: no autosave offer or stored settings of the user's
# own, and none a picture before it left (a left-hand preference, stored slots), over the pictures.
HOMES=$(mktemp -d)
export TRELKA_HOME
trap 'rm -rf "$HOMES"' EXIT
fresh_home() { TRELKA_HOME=$(mktemp -d -p "$HOMES"); }

wanted() { [ -z "$WANTED" ] || case " $WANTED " in *" $1 "*) true ;; *) false ;; esac; }

program() {
    fresh_home
    xvfb-run -a -s "$DISPLAY_ARGS" dotnet run -c Release --no-build --project src/Trelka.Desktop -- --size "$SIZE" "$@"
}

shot() { if wanted "$1"; then program --shot "$1" --screenshot "$OUT/$1.png"; fi; }

closeup() { if wanted "$1"; then program --close-up "$2" --screenshot "$OUT/$1.png"; fi; }

# The pictures a display test takes on its way (the test names them); NAMES are the files it writes.
from_test() {
    filter=$1 var=$2
    shift 2
    for name in "$@"; do
        if wanted "$name"; then
            fresh_home
            env "$var=$PWD/$OUT" xvfb-run -a -s "$DISPLAY_ARGS" \
                dotnet test tests/Trelka.Desktop.Tests -c Release --no-build --filter "$filter" >/dev/null
            return
        fi
    done
}

# Contact sheets of the built-in poses, drawn from the pictures the program carries.
contact_sheets() {
    if wanted body-poses || wanted hand-poses; then
        fresh_home
        TRELKA_REGENERATE_CONTENT=1 dotnet test tests/Trelka.Tests -c Release --no-build \
            --filter "FullyQualifiedName~Pose_contact_sheets_are_drawn_on_request" >/dev/null
    fi
}

# The program started plainly, saved after FRAMES frames (the splash shows on every fresh start).
started() { if wanted "$1"; then program --frames "$2" --screenshot "$OUT/$1.png"; fi; }

WANTED="$*"
shot posing-start
shot upper-arm-selected
shot hand-drag
shot pinned-chest-hip-turn
shot grid-on
shot lights-1-key-from-left
shot lights-2-key-from-behind
shot lights-3-point-light
shot pose-panel-crouching
shot finger-posing-index-curled
shot pose-before-mirror
shot pose-mirrored
shot body-pose-panel-open
shot hand-pose-panel-left
shot left-handed-frame
shot pose-slots-filled
shot pose-slot-dialog
shot ao-off
shot ao-on
shot props-panel-open
shot props-chair-staff
shot magnet-foot-block
shot extra-part-jaw
shot extra-part-toes
shot recoloured
shot mannequin-toolbar
shot scaled-prop
shot touches-shown
shot workshop-welcome
shot tutorial-page-2
started splash 15
closeup closeup-hands-feet extremities
from_test FullyQualifiedName~ScenePreviewTests TRELKA_SCREENSHOT_DIR scene-preview
from_test FullyQualifiedName~ShellFrameTests TRELKA_SCREENSHOTS shell-panel-open export-transparent
from_test FullyQualifiedName~ObjExportDialogTests TRELKA_SCREENSHOT_DIR obj-export-dialog obj-export-refused-name
from_test FullyQualifiedName~WorkshopFlowTests TRELKA_SCREENSHOTS workshop-chip-burst workshop-1-parts-swapped workshop-scale-part workshop-2-name-dialog workshop-3-stored posing-4-stored-mannequins posing-5-mannequin-added
from_test FullyQualifiedName~SceneGalleryFlowTests TRELKA_SCREENSHOTS scenes-1-gallery scenes-2-slot-dialog scenes-3-confirm-delete
from_test FullyQualifiedName~SettingsKeptTests TRELKA_SCREENSHOTS settings-panel camera-panel autosave-offer
from_test FullyQualifiedName~WindowShapeTests TRELKA_SCREENSHOTS portrait-window
contact_sheets
from_test "FullyQualifiedName~MaterialLookTests|FullyQualifiedName~BackgroundPictureShowTests|FullyQualifiedName~ScaledMannequinPictureTests|FullyQualifiedName~RadialMenuPictureTests" TRELKA_SCREENSHOT_DIR materials-wood-clay-metal background-picture scaled-mannequin radial-menu
